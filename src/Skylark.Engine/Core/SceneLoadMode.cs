namespace Skylark.Engine;

public enum SceneLoadMode
{
    /// <summary>Closes every open scene, then opens the new one.</summary>
    Single,
    /// <summary>Opens the new scene beside the open ones.</summary>
    Additive,
}
