using Skylark.Engine.Input;

namespace Skylark.Frontend;

/// <summary>Where an action's key works: in every flight, in the gameplay cockpit only, or in the flight sandbox only.</summary>
public enum ControlScope { Flight, Cockpit, Sandbox }

/// <summary>
/// One thing the player does with a key: its stored name (<see cref="Id"/>, the preference key is
/// "Bind" and the id), what the controls screen calls it, the key it has until the player picks
/// another, the pad control it also answers (fixed) and where it works.
/// </summary>
public sealed record ControlAction(string Id, string Title, Key DefaultKey, string Pad, ControlScope Scope)
{
    /// <summary>The preference the key is stored under, made once: a help line asks for it whenever it shows.</summary>
    public string PrefKey { get; } = ControlBindings.BindingPrefix + Id;

    /// <summary>Two actions that both work in one scene cannot share a key.</summary>
    public bool SharesSceneWith(ControlAction other) =>
        Scope == ControlScope.Flight || other.Scope == ControlScope.Flight || Scope == other.Scope;
}
