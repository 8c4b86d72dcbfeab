using System.Numerics;

namespace Skylark.Engine.Animation;

/// <summary>Moves <see cref="Target"/> (this object when not set) between two positions, local to its parent or in the world.</summary>
public sealed class MoveTween : Tween
{
    public Transform? Target { get; set; }
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    /// <summary>Positions relative to the parent (true) or in the world (false).</summary>
    public bool Local { get; set; } = true;

    private Transform T => Target ?? Transform;

    protected override void Apply(float t)
    {
        var p = From + (To - From) * t;
        if (Local) T.LocalPosition = p; else T.Position = p;
    }

    protected override void CaptureFrom() => From = Local ? T.LocalPosition : T.Position;
}
