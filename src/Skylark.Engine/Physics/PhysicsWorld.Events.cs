using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skylark.Engine.Physics;

// Trigger overlaps and solid contacts, worked out after each step and reported to components.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBodyShape> _triggerShapes = new(32);
    private readonly Collision _collision = new();

    // Made with room for the few pairs a flight has at once: the first ring a plane flies
    // through, many seconds in, would otherwise be where these grow.
    private const int PairRoom = 16;

    // The sets' comparer is made by the runtime at its first use, the first ring a flight meets.
    static PhysicsWorld() => _ = EqualityComparer<long>.Default;

    private List<Pair> _triggerPairs = new(PairRoom);
    private List<Pair> _lastTriggerPairs = new(PairRoom);
    private HashSet<long> _triggerKeys = new(PairRoom);
    private HashSet<long> _lastTriggerKeys = new(PairRoom);

    private List<Pair> _contactPairs = new(PairRoom);
    private List<Pair> _lastContactPairs = new(PairRoom);
    private HashSet<long> _contactKeys = new(PairRoom);
    private HashSet<long> _lastContactKeys = new(PairRoom);

    /// <summary>
    /// Two colliders, the lower id first. For contacts it also carries where they touch: the
    /// normal points from <see cref="B"/> toward <see cref="A"/>.
    /// </summary>
    private struct Pair
    {
        public Collider A, B;
        public long Key;
        public Vector3 Point, Normal, VelocityA, VelocityB;
        public ulong Order;
        public int Missed;
        public bool Fresh;
    }

    /// <summary>
    /// Orders pairs by key. PERF: an insertion sort, because the pairs come out nearly in last
    /// step's order, and the framework's sorts box a comparer and make a delegate per call.
    /// </summary>
    private static void SortByKey(List<Pair> pairs)
    {
        var span = CollectionsMarshal.AsSpan(pairs);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].Key > item.Key)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    private static long KeyOf(Collider a, Collider b, out bool swapped)
    {
        swapped = a.Id > b.Id;
        return swapped ? ((long)b.Id << 32) | (uint)a.Id : ((long)a.Id << 32) | (uint)b.Id;
    }

    /// <summary>
    /// Finds what each trigger overlaps now by querying the broad-phase tree with its bounds and
    /// testing the shapes exactly. Geometry alone decides, so a body asleep inside a trigger keeps
    /// "staying" rather than dropping out.
    /// </summary>
    private void UpdateTriggers()
    {
        (_triggerPairs, _lastTriggerPairs) = (_lastTriggerPairs, _triggerPairs);
        (_triggerKeys, _lastTriggerKeys) = (_lastTriggerKeys, _triggerKeys);
        _triggerPairs.Clear();
        _triggerKeys.Clear();

        if (_triggerShapesDirty) CollectTriggerShapes();
        if (_triggerShapes.Count == 0) return;
        var tree = _world!.DynamicTree;
        bool bodiesConvex = AllBodiesConvex();

        for (int i = 0; i < _triggerShapes.Count; i++)
        {
            var shape = _triggerShapes[i];
            var trigger = ((IColliderShape)shape).Collider;
            var entry = trigger.Entry;
            if (!trigger.SimEnabled || entry == null || shape.RigidBody == null) continue;
            var box = shape.WorldBoundingBox;
            _candidates.Clear();
            if (entry.IsStatic && bodiesConvex)
            {
                // PERF: a fixed trigger (a ring, a balloon, a finish gate) can only meet shapes
                // of rigid bodies, and there are a handful of those against some 70,000 terrain
                // triangles in the tree: test their bounds directly instead of walking the tree.
                for (int b = 0; b < _bodies.Count; b++)
                {
                    var convex = _bodies[b].Convex;
                    for (int k = 0; k < convex.Count; k++)
                        if (!JBoundingBox.Disjoint(box, convex[k].WorldBoundingBox)) _candidates.Add(convex[k]);
                }
            }
            else tree.Query(_candidates, box);
            TestTriggerCandidates(shape, trigger, entry);
        }
        _candidates.Clear();
        SortByKey(_triggerPairs);
    }

    /// <summary>True when no rigid body carries a mesh collider, whose triangles only the tree lists.</summary>
    private bool AllBodiesConvex()
    {
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Meshes.Count > 0) return false;
        return true;
    }

    private void TestTriggerCandidates(RigidBodyShape shape, Collider trigger, PhysicsBody entry)
    {
        var body = shape.RigidBody;
        for (int k = 0; k < _candidates.Count; k++)
        {
            if (_candidates[k] is not RigidBodyShape other || other == shape || other is not IColliderShape owned) continue;
            var o = owned.Collider;
            var oe = o.Entry;
            if (!o.SimEnabled || oe == null || oe == entry || (entry.IsStatic && oe.IsStatic)) continue;
            if (o is MeshCollider && o.EffectiveTrigger) continue;
            long key = KeyOf(trigger, o, out bool swapped);
            if (_triggerKeys.Contains(key)) continue;
            var ob = other.RigidBody;
            if (!NarrowPhase.Overlap(shape, other, body.Orientation, ob.Orientation, body.Position, ob.Position)) continue;
            _triggerKeys.Add(key);
            _triggerPairs.Add(swapped ? new Pair { A = o, B = trigger, Key = key } : new Pair { A = trigger, B = o, Key = key });
        }
    }

    private void CollectTriggerShapes()
    {
        _triggerShapesDirty = false;
        _triggerShapes.Clear();
        Collect(_bodies);
        Collect(_statics);

        void Collect(List<PhysicsBody> entries)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var convex = entries[i].Convex;
                for (int k = 0; k < convex.Count; k++)
                    if (((IColliderShape)convex[k]).Collider.EffectiveTrigger) _triggerShapes.Add(convex[k]);
            }
        }
    }

    /// <summary>
    /// Collects solid contacts from the bodies' arbiters. A pair starts when the solver pushed
    /// them apart (speculative contacts that never closed do not count) and lasts while any
    /// contact point between the two colliders remains.
    /// </summary>
    private void UpdateContacts()
    {
        (_contactPairs, _lastContactPairs) = (_lastContactPairs, _contactPairs);
        (_contactKeys, _lastContactKeys) = (_lastContactKeys, _contactKeys);
        _contactPairs.Clear();
        _contactKeys.Clear();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var entry = _bodies[i];
            var jb = entry.Body;
            foreach (var arbiter in jb.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // Bits 0-3: contact points still valid; bits 4-7: points the solver used this
                // step (a contact that stopped a fast body can break in the same step).
                uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xF;
                if (used == 0) continue;
                bool first = arbiter.Body1 == jb;
                if ((first ? arbiter.Body2 : arbiter.Body1).Tag is not PhysicsBody otherEntry) continue;
                var mine = entry.FindCollider(first ? cd.Key.Key1 : cd.Key.Key2);
                var theirs = otherEntry.FindCollider(first ? cd.Key.Key2 : cd.Key.Key1);
                if (mine == null || theirs == null) continue;

                float impulse = 0;
                int firstValid = -1;
                for (int c = 0; c < 4; c++)
                {
                    if ((used & (1u << c)) == 0) continue;
                    if (firstValid < 0) firstValid = c;
                    impulse += Contact(ref cd, c).Impulse;
                }
                long key = KeyOf(mine, theirs, out bool swapped);
                bool known = _lastContactKeys.Contains(key);
                ulong order = Math.Min(cd.Key.Key1, cd.Key.Key2);
                if (_contactKeys.Contains(key))
                {
                    // Several shape pairs (say, terrain triangles) join the same two colliders:
                    // report the lowest shape pair so the choice does not depend on set order.
                    if (!known && impulse > 0) ReplaceIfEarlier(key, order, ref cd, firstValid, arbiter.Body1, arbiter.Body2);
                    continue;
                }
                if (!(impulse > 0) && !known) continue;

                ref var contact = ref Contact(ref cd, firstValid);
                var point = arbiter.Body1.Position.ToN() + contact.RelativePosition1.ToN();
                // Jitter's normal points from body 1 toward body 2; ours points toward A.
                var n = contact.Normal.ToN();
                var aBody = swapped ? theirs.Entry : mine.Entry;
                if (aBody?.Body != arbiter.Body2) n = -n;
                var va = swapped ? otherEntry.VelocityBefore : entry.VelocityBefore;
                var vb = swapped ? entry.VelocityBefore : otherEntry.VelocityBefore;
                if (otherEntry.IsStatic) { if (swapped) va = Vector3.Zero; else vb = Vector3.Zero; }
                _contactKeys.Add(key);
                _contactPairs.Add(new Pair
                {
                    A = swapped ? theirs : mine,
                    B = swapped ? mine : theirs,
                    Key = key,
                    Point = point,
                    Normal = n,
                    VelocityA = va,
                    VelocityB = vb,
                    Order = order,
                    Fresh = !known,
                });
            }
        }
        // A resting body can lose its contact for a step or two as it settles: carry the pair
        // over for a few steps so that settling is not reported as a new collision.
        for (int i = 0; i < _lastContactPairs.Count; i++)
        {
            var p = _lastContactPairs[i];
            if (_contactKeys.Contains(p.Key) || p.Missed >= ContactGraceSteps || !Live(p.A) || !Live(p.B)) continue;
            p.Missed++;
            p.Fresh = false;
            _contactKeys.Add(p.Key);
            _contactPairs.Add(p);
        }
        SortByKey(_contactPairs);
    }

    /// <summary>Steps a lost contact is remembered; touching again within them is not a new collision.</summary>
    private const int ContactGraceSteps = 6;

    private void ReplaceIfEarlier(long key, ulong order, ref Jitter2.Dynamics.ContactData cd, int firstValid, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2)
    {
        var pairs = CollectionsMarshal.AsSpan(_contactPairs);
        for (int i = 0; i < pairs.Length; i++)
        {
            ref var p = ref pairs[i];
            if (p.Key != key) continue;
            if (order >= p.Order) return;
            ref var contact = ref Contact(ref cd, firstValid);
            p.Point = body1.Position.ToN() + contact.RelativePosition1.ToN();
            var n = contact.Normal.ToN();
            p.Normal = p.A.Entry?.Body == body2 ? n : -n;
            p.Order = order;
            return;
        }
    }

    private static ref Jitter2.Dynamics.ContactData.Contact Contact(ref Jitter2.Dynamics.ContactData cd, int index)
    {
        switch (index)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private enum TriggerPhase { Entered, Staying, Exited }

    /// <summary>Sends this step's trigger and contact notifications, in collider-id order.</summary>
    private void DispatchNotifications()
    {
        for (int i = 0; i < _triggerPairs.Count; i++)
        {
            var p = _triggerPairs[i];
            var phase = _lastTriggerKeys.Contains(p.Key) ? TriggerPhase.Staying : TriggerPhase.Entered;
            if (!Live(p.A) || !Live(p.B)) continue;
            SendTrigger(phase, p.A, p.B);
            if (Live(p.A) && Live(p.B)) SendTrigger(phase, p.B, p.A);
        }
        for (int i = 0; i < _lastTriggerPairs.Count; i++)
        {
            var p = _lastTriggerPairs[i];
            // A collider switched off or destroyed leaves silently; only real separation exits.
            if (_triggerKeys.Contains(p.Key) || !Live(p.A) || !Live(p.B)) continue;
            SendTrigger(TriggerPhase.Exited, p.A, p.B);
            if (Live(p.A) && Live(p.B)) SendTrigger(TriggerPhase.Exited, p.B, p.A);
        }

        for (int i = 0; i < _contactPairs.Count; i++)
        {
            var p = _contactPairs[i];
            if (!p.Fresh || !Live(p.A) || !Live(p.B)) continue;
            SendCollision(p.A, p.B, p.Point, p.Normal, p.VelocityA - p.VelocityB);
            if (Live(p.A) && Live(p.B)) SendCollision(p.B, p.A, p.Point, -p.Normal, p.VelocityB - p.VelocityA);
        }
    }

    private static bool Live(Collider c) => c.SimEnabled && c.Entry != null && c.IsActiveAndEnabled;

    private static void SendTrigger(TriggerPhase phase, Collider self, Collider other)
    {
        var obj = self.SceneObject;
        SendTriggerTo(obj, phase, other);
        var bodyObj = self.Entry?.Component?.SceneObject;
        if (bodyObj != null && bodyObj != obj) SendTriggerTo(bodyObj, phase, other);
    }

    private static void SendTriggerTo(SceneObject obj, TriggerPhase phase, Collider other)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (phase)
            {
                case TriggerPhase.Entered: c.OnTriggerEntered(other); break;
                case TriggerPhase.Staying: c.OnTriggerStaying(other); break;
                default: c.OnTriggerExited(other); break;
            }
        }
    }

    private void SendCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var obj = self.SceneObject;
        SendCollisionTo(obj, other, point, normal, relativeVelocity);
        var bodyObj = self.Entry?.Component?.SceneObject;
        if (bodyObj != null && bodyObj != obj) SendCollisionTo(bodyObj, other, point, normal, relativeVelocity);
    }

    private void SendCollisionTo(SceneObject obj, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Refilled per call: a receiver may have changed it, or the last one may hold it.
            if (c.IsActiveAndEnabled) c.OnCollided(_collision.Set(other, point, normal, relativeVelocity));
        }
    }
}
