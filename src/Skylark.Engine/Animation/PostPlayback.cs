namespace Skylark.Engine.Animation;

/// <summary>What an activation track leaves its target as when the timeline stops.</summary>
public enum PostPlayback
{
    /// <summary>As the last moment played left it.</summary>
    LeaveAsIs,
    Active,
    Inactive,
    /// <summary>As it was when the timeline started playing.</summary>
    Revert,
}
