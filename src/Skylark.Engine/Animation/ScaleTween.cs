using System.Numerics;

namespace Skylark.Engine.Animation;

/// <summary>Scales <see cref="Target"/> (this object when not set) between two local scales.</summary>
public sealed class ScaleTween : Tween
{
    // Made by Play(), not by a scene builder: Play may reuse it without clobbering a designer's tween.
    private bool _made;

    public Transform? Target { get; set; }
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    private Transform T => Target ?? Transform;

    protected override void Apply(float t) => T.LocalScale = From + (To - From) * t;

    protected override void CaptureFrom() => From = T.LocalScale;

    /// <summary>
    /// Scales <paramref name="target"/> from its present scale to <paramref name="to"/> over
    /// <paramref name="seconds"/>, then calls <paramref name="done"/> once. A second call on the
    /// same object takes over from the first (also from inside its <paramref name="done"/>).
    /// </summary>
    public static ScaleTween Play(SceneObject target, Vector3 to, float seconds, Ease ease = Ease.Linear, Action? done = null, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        ScaleTween? tween = null;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScaleTween s && s._made && !s.IsDestroyed) { tween = s; break; }
        tween ??= target.AddComponent(new ScaleTween { _made = true });
        tween.Target = null;
        tween.From = target.Transform.LocalScale;
        tween.To = to;
        tween.Duration = seconds;
        tween.Ease = ease;
        tween.Loop = TweenLoop.None;
        tween.Delay = 0;
        tween.FromCurrent = false;
        tween.IgnoreTimeScale = ignoreTimeScale;
        tween.OnComplete = done;
        tween.OnRewound = null;
        tween.Restart();
        return tween;
    }

    /// <summary>The same with one number for all three axes.</summary>
    public static ScaleTween Play(SceneObject target, float to, float seconds, Ease ease = Ease.Linear, Action? done = null, bool ignoreTimeScale = false) =>
        Play(target, new Vector3(to), seconds, ease, done, ignoreTimeScale);
}
