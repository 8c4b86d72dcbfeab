namespace Skylark.Engine.Animation;

/// <summary>What a timeline does when it reaches its duration.</summary>
public enum TimelineWrap
{
    /// <summary>Applies the last moment, stops and raises Stopped.</summary>
    None,
    /// <summary>Stays on the last moment, still playing, until stopped.</summary>
    Hold,
    /// <summary>Goes round again from 0.</summary>
    Loop,
}
