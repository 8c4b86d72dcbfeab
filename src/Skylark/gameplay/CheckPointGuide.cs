using System.Numerics;
using Skylark.Engine;
using Skylark.Flight;

namespace Skylark.Gameplay;

/// <summary>
/// The guidance object: it rides above the flown plane and turns its arrow to the next ring
/// still to be passed (the first active checkpoint of the shown course), or to the course's
/// finish once every ring is behind.
/// </summary>
public sealed class CheckPointGuide : Component
{
    public Arrow? arrow;
    /// <summary>Every course of the scene; the one switched on is followed.</summary>
    public SceneObject?[] Courses = [];
    public Vector3 Offset = new(0, 3.2f, 14f);

    protected override void OnLateFrame()
    {
        var gm = GameManager._Instance;
        var plane = gm?.CurrentPlane;
        if (arrow == null) return;
        if (plane == null || !plane.SceneObject.ActiveInHierarchy || GameManager.PlaneSelectionOpened)
        {
            // No plane in the air (the garage on show, a crash, the results): nothing to point the way for.
            arrow.TargetPoint = null;
            if (arrow.meshRenderer != null) arrow.meshRenderer.Enabled = false;
            return;
        }
        var pt = plane.Transform;
        // Ahead of and above the nose, turning with the plane's heading only.
        var fwd = pt.Forward;
        var flat = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z) + new Vector3(0, 0, 1e-4f));
        Transform.Position = pt.Position + new Vector3(0, Offset.Y, 0) + flat * Offset.Z;
        arrow.TargetPoint = Next();
    }

    private Transform? Next()
    {
        // PERF: a few dozen children at most, walked in order; no allocation.
        for (int c = 0; c < Courses.Length; c++)
        {
            var course = Courses[c];
            if (course == null || !course.ActiveInHierarchy) continue;
            var children = course.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var o = children[i];
                if (o.ActiveSelf && o.Tag is "CheckPoint" or "FinishPoint" or "StuntRing" && IsLive(o)) return o.Transform;
            }
        }
        return null;
    }

    private static bool IsLive(SceneObject o)
    {
        var col = o.GetComponent<Engine.Physics.Collider>();
        return col == null || col.Enabled;
    }
}
