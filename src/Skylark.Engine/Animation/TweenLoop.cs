namespace Skylark.Engine.Animation;

/// <summary>What a tween does at the end of each cycle when it has more than one.</summary>
public enum TweenLoop
{
    /// <summary>One cycle; <see cref="Tween.Loops"/> is not read.</summary>
    None,
    /// <summary>Each cycle starts again from the beginning.</summary>
    Restart,
    /// <summary>Every other cycle runs back from the end (there and back again).</summary>
    PingPong,
}
