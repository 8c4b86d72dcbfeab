namespace Skylark.Flight;

/// <summary>An animation controller's named boolean parameters; the engine's animation controller plugs in here.</summary>
public interface IAnimationParameters
{
    void SetBool(string name, bool value);
}
