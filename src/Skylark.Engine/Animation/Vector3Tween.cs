/*
 * Blends linearly between two vectors by the base class's eased progress, passing each result to a
 * delegate.
 */
using System.Numerics;

namespace Skylark.Engine.Animation;

/// <summary>Tweens a vector and hands it to <see cref="Setter"/>.</summary>
public sealed class Vector3Tween : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    public Action<Vector3>? Setter { get; set; }
    public Func<Vector3>? Getter { get; set; }

    /// <summary>
    /// Not clamped: with From 0 and To 10 on an axis, t = 1.1 gives 11.
    /// </summary>
    protected override void Apply(float t) => Setter?.Invoke(From + (To - From) * t);

    protected override void CaptureFrom()
    {
        // Overwrites the set From; without a Getter, From stays as set.
        if (Getter != null) From = Getter();
    }
}
