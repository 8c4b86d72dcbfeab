using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Gameplay;

// What the failure panel says, the skip video's reward, and the hold on the flight while the
// bonus world's free-coins offer covers the screen.
public partial class GameManager
{
    public const string CrashReason = "PlaneCrash";
    public const string LowFuelReason = "_LowFuel";

    /// <summary>The failure panel's title and its line under it; both say why the level ended.</summary>
    public Label? FailedTitle;
    public Label? FailedLine;

    /// <summary>The reason of the failure that ended the flight, or null while none has.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>The title and line the failure panel shows for a reason; a crash into the sea has its own.</summary>
    public static (string Title, string Line) FailureText(string reason, bool inWater) => reason switch
    {
        LowFuelReason => ("OUT OF FUEL", "The tank ran dry before a refill. Here is something for the next flight:"),
        AeroplaneAiControl.AiWinsReason => ("RACE LOST", "The rival reached the finish first. Here is something for the next race:"),
        _ when inWater => ("SPLASHDOWN", "The plane came down in the sea. Here is something to dry it out:"),
        _ => ("CRASHED", "Every pilot crashes once. Here is something for the repairs:"),
    };

    private void ShowFailureReason(string reason)
    {
        FailureReason = reason;
        var (title, line) = FailureText(reason, CurrentPlane is { CrashedInWater: true });
        if (FailedTitle != null) FailedTitle.Text = title;
        if (FailedLine != null) FailedLine.Text = line;
    }

    // ---------------------------------------------------------------- skipping a level

    /// <summary>True once the skip video's reward has counted the level as passed.</summary>
    public bool LevelSkipped { get; private set; }

    /// <summary>Told once the skip video's reward has run: the failure panel takes its offer away.</summary>
    public event Action? SkipRewarded;

    /// <summary>
    /// The skip video's reward, offered on the failure panel: the level counts as passed
    /// without coins (the frontier, the training counter and the mode ladder move on as a
    /// completion would move them) and the player goes on as after Next. A completed level has
    /// nothing to skip, and a level is skipped once.
    /// </summary>
    public void SkipLevelReward()
    {
        if (LevelSkipped || BlockMultiplyCompleteCall) return;
        LevelSkipped = true;
        SkipRewarded?.Invoke();
        CountAsPassed(paid: false);
        NextLevelButton();
    }

    // ---------------------------------------------------------------- the free-coins offer's hold

    /// <summary>True while the free-coins offer holds the flight still behind it.</summary>
    public bool OfferHolding { get; private set; }

    /// <summary>
    /// The bonus world's free-coins offer covers most of the screen; a plane flying on behind it
    /// would cover hundreds of metres unseen, so the game clock stands still until the offer
    /// is answered (the rewarded video and the panel's pop run on unscaled time).
    /// </summary>
    public void ShowFreeCoinsOffer()
    {
        Show(GetFreeCoins, true);
        if (isComplete || isFailed) return;
        OfferHolding = true;
        Runtime.Audio.PauseAll();
        ApplyTimeScale();
    }

    private void ReleaseOfferHold()
    {
        if (!OfferHolding) return;
        OfferHolding = false;
        if (!IsPaused) Runtime.Audio.ResumeAll();
        ApplyTimeScale();
    }

    private void ApplyTimeScale() => Runtime.Clock.TimeScale = IsPaused || OfferHolding ? 0f : FlightTimeScale;
}
