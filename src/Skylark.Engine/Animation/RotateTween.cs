using System.Numerics;

namespace Skylark.Engine.Animation;

/// <summary>
/// Turns <see cref="Target"/> (this object when not set) between two sets of Euler angles in
/// degrees. The angles themselves are tweened, so 0 to 360 is one whole turn (a roll stunt)
/// and a landing gear swings the way it is told, not the shortest way.
/// </summary>
public sealed class RotateTween : Tween
{
    private Quaternion _base = Quaternion.Identity;
    private bool _baseTaken;

    public Transform? Target { get; set; }
    public Vector3 FromEuler { get; set; }
    public Vector3 ToEuler { get; set; }
    public bool Local { get; set; } = true;
    /// <summary>The angles are on top of the orientation the target had when the tween first played.</summary>
    public bool Relative { get; set; }

    private Transform T => Target ?? Transform;

    protected override void Apply(float t)
    {
        if (Relative && !_baseTaken)
        {
            _base = Local ? T.LocalRotation : T.Rotation;
            _baseTaken = true;
        }
        var q = Euler.FromEuler(FromEuler + (ToEuler - FromEuler) * t);
        if (Relative) q = _base * q;
        if (Local) T.LocalRotation = q; else T.Rotation = q;
    }

    protected override void CaptureFrom() => FromEuler = Local ? T.LocalEulerAngles : T.EulerAngles;
}
