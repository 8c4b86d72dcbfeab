using System.Numerics;

namespace Skylark.Engine.Animation;

/// <summary>
/// Moves a target through keyed positions and orientations. Between keys the position runs
/// straight or on a smooth curve through the keys, and the orientation turns by the shortest
/// way; before the first key and after the last the target holds that key.
/// </summary>
public sealed class MoveTrack : TimelineTrack
{
    private readonly List<MoveKey> _keys = new();

    public MoveTrack(Transform? target, bool local = false)
    {
        Target = target;
        Local = local;
    }

    public Transform? Target { get; set; }
    /// <summary>Keys relative to the target's parent (true) or in the world (false).</summary>
    public bool Local { get; set; }
    /// <summary>Curves through the keys (Catmull-Rom) instead of straight lines between them.</summary>
    public bool Smooth { get; set; } = true;
    public IReadOnlyList<MoveKey> Keys => _keys;

    public MoveTrack Key(double time, Vector3 position, Quaternion rotation)
    {
        if (time < 0 || !double.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), "a key needs a time at or after 0");
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        _keys.Insert(i, new MoveKey(time, position, Quaternion.Normalize(rotation)));
        return this;
    }

    /// <summary>A key with Euler angles in degrees.</summary>
    public MoveTrack Key(double time, Vector3 position, Vector3 eulerDegrees) => Key(time, position, Euler.FromEuler(eulerDegrees));

    public override double End => _keys.Count == 0 ? 0 : _keys[^1].Time;

    /// <summary>Position and orientation at <paramref name="time"/>.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(double time)
    {
        int n = _keys.Count;
        if (n == 0) return (Vector3.Zero, Quaternion.Identity);
        if (time <= _keys[0].Time) return (_keys[0].Position, _keys[0].Rotation);
        if (time >= _keys[n - 1].Time) return (_keys[n - 1].Position, _keys[n - 1].Rotation);
        int i = 0;
        while (i < n - 2 && _keys[i + 1].Time <= time) i++;
        var a = _keys[i];
        var b = _keys[i + 1];
        double span = b.Time - a.Time;
        float u = span <= 0 ? 1f : (float)((time - a.Time) / span);
        Vector3 pos;
        if (Smooth && n > 2)
        {
            var p0 = i > 0 ? _keys[i - 1].Position : a.Position * 2 - b.Position;
            var p3 = i + 2 < n ? _keys[i + 2].Position : b.Position * 2 - a.Position;
            pos = Spline.CatmullRom(p0, a.Position, b.Position, p3, u);
        }
        else pos = Vector3.Lerp(a.Position, b.Position, u);
        return (pos, Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, u)));
    }

    protected internal override void Evaluate(double from, double to, bool fromInclusive)
    {
        if (Target == null || _keys.Count == 0 || Target.Owner.IsDestroyed) return;
        var (p, r) = Sample(to);
        if (Local)
        {
            Target.LocalPosition = p;
            Target.LocalRotation = r;
        }
        else Target.SetPositionAndRotation(p, r);
    }
}
