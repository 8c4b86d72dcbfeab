namespace Skylark.Engine.Animation;

/// <summary>One state of an <see cref="AnimationController"/>: what to do on entering, while in, and on leaving it.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, Action? onEnter, Action? onExit)
    {
        Name = name;
        OnEnter = onEnter;
        OnExit = onExit;
    }

    public string Name { get; }
    /// <summary>Swaps a pose, plays a tween.</summary>
    public Action? OnEnter { get; set; }
    public Action? OnExit { get; set; }
    /// <summary>Called every frame spent in the state, with the frame's delta and the seconds since it was entered.</summary>
    public Action<float, float>? WhileIn { get; set; }

    public override string ToString() => Name;
}
