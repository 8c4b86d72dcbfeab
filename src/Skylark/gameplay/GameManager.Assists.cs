using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Gameplay;

// The assists in flight: taken up when the flight is handed over (the slower game's clock, the
// names the results mark lists), and the mark on the results panel. The tank's assist acts in
// the fuel routine, the warnings in their own component (FlightWarnings).
public partial class GameManager
{
    /// <summary>The results panel's small mark of a level flown with assists, and its line.</summary>
    public SceneObject? AssistMark;
    public Label? AssistMarkText;

    /// <summary>True when the flight was handed over with any assist on.</summary>
    public bool FlownWithAssists { get; private set; }

    // The slower game holds from the hand-over until the player leaves the level.
    private bool _slowMotion;

    /// <summary>The game clock's speed while the flight runs: the slower game's, or full speed.</summary>
    public float FlightTimeScale => _slowMotion ? Assists.SlowMotionScale : 1f;

    private void TakeUpAssists()
    {
        FlownWithAssists = Assists.Any;
        _slowMotion = Assists.SlowMotion;
        ApplyTimeScale();
        if (AssistMarkText != null && FlownWithAssists) AssistMarkText.Text = AssistLine();
    }

    /// <summary>"ASSISTED: " and the assists that are on, as the results mark shows them.</summary>
    public static string AssistLine()
    {
        var on = new List<string>(3);
        foreach (var key in Assists.Keys)
            if (Assists.IsOn(key)) on.Add(Assists.Title(key));
        return "ASSISTED: " + string.Join(" + ", on);
    }

    private void ShowAssistMark() => Show(AssistMark, FlownWithAssists);
}
