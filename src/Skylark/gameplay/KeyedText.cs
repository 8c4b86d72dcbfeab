using Skylark.Content.FlightSandbox;
using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.Gameplay;

/// <summary>
/// A text on the flight's screen that names keys (the help line, the tutorial's hints): it is
/// written again whenever the player changes the keys from the pause panel's controls screen,
/// so it never tells them to press a key that no longer does the thing.
/// </summary>
public sealed class KeyedText : Component
{
    public required Label Label { get; init; }
    public required Func<string> Text { get; init; }

    // -1: not written yet. The text is written again only when the keys changed since, so a
    // hint shown again costs nothing; it looks at a counter rather than joining an event, as
    // joining a multicast event makes garbage each time a hint is shown.
    private int _written = -1;

    protected override void OnEnabled() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (_written == FlightKeys.KeysVersion) return;
        Label.Text = Text();
        _written = FlightKeys.KeysVersion;
    }

    /// <summary>Puts <paramref name="text"/> on <paramref name="label"/> now and after every change of keys.</summary>
    public static void On(Label label, Func<string> text)
    {
        // Written now, as the screen is built, so a hint first shown in flight has its text already.
        var k = new KeyedText { Label = label, Text = text };
        label.Text = text();
        k._written = FlightKeys.KeysVersion;
        label.SceneObject.AddComponent(k);
    }
}
