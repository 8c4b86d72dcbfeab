namespace Skylark.Engine.Input;

/// <summary>A named rig axis and everything that feeds it.</summary>
internal sealed class RigAxis
{
    internal RigAxis(string name) => Name = name;

    public string Name { get; }
    public readonly List<RigAxisFeed> Feeds = new();
    public readonly List<(Key Negative, Key Positive)> Keys = new();
    public readonly List<(PadAxis Axis, float Scale, float Deadzone)> Pads = new();
    /// <summary>Pad buttons that drive the axis as a pair of keys would (a d-pad or the bumpers).</summary>
    public readonly List<(PadButton Negative, PadButton Positive)> PadPairs = new();
    public bool HasKeyLike => Keys.Count > 0 || PadPairs.Count > 0;
    public bool HasScript;
    public float Script;
    /// <summary>Keyboard value eased toward the keys' target, like a thumb rolling onto a stick.</summary>
    public float KeySmoothed;
    /// <summary>Units per second the keyboard value moves toward its target.</summary>
    public float KeySensitivity = 3f;
    /// <summary>Units per second the keyboard value falls back to 0 when no key is held.</summary>
    public float KeyGravity = 3f;
}
