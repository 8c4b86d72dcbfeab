using System.Numerics;
using Skylark.Engine;

namespace Skylark.Gameplay;

/// <summary>
/// A level scene's own camera holding a plane in view: behind it, a little above and to one
/// side, looking at it, eased so a turn swings the shot round smoothly.
/// </summary>
public sealed class ChaseShot : Component
{
    public Transform? Target;
    /// <summary>Where the camera sits in the target's heading frame (x right, y up, z forward), metres.</summary>
    public Vector3 Offset = new(9f, 6f, -24f);
    /// <summary>How quickly the camera closes on its place, per second.</summary>
    public float Follow = 3f;

    private bool _placed;

    protected override void OnLateFrame()
    {
        var target = Target;
        if (target == null) return;
        var f = target.Forward with { Y = 0 };
        f = f.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(f);
        var right = Vector3.Cross(Vector3.UnitY, f);
        var wanted = target.Position + right * Offset.X + Vector3.UnitY * Offset.Y + f * Offset.Z;
        float k = _placed ? 1f - MathF.Exp(-Follow * Runtime.Clock.DeltaTime) : 1f;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.Rotation = Look.Rotation(target.Position - Transform.Position, Vector3.UnitY);
        _placed = true;
    }
}
