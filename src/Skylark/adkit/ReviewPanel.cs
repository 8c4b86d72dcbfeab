/*
 * Builds a hidden review sheet once, then shows it when ReviewService passes an operation to Open.
 * Operations gather in one list, so launches that arrive while the sheet is up share it and finish
 * together. A button or the auto-end check in OnFrame leads to CloseWith, which hides the sheet,
 * traces the outcome and finishes the whole list. Whether the sheet is open is read from the
 * panel's active flag, not stored separately.
 */
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.AdKit;

/// <summary>
/// The in-game panel the stand-in review service shows: a line of text and two buttons,
/// "ReviewSubmit" and "ReviewNotNow". Either closes it and completes the launches waiting on it.
/// </summary>
public sealed class ReviewPanel : Component
{
    public const string PanelText = "Enjoying Skylark? Tell other pilots what you think.";

    private readonly List<ReviewOperation> _waiting = new();
    private readonly List<SceneObject> _stars = new();
    private SceneObject _panel = null!;
    private Runtime _rt = null!;
    private AdKitState _kit = null!;
    private double _openedAt;

    public bool IsOpen => _panel.ActiveSelf;

    protected override void OnCreated()
    {
        _rt = Runtime;
        _kit = AdKitState.Of(_rt);
        var look = _kit.Look;
        _panel = new SceneObject("ReviewPanelWindow", SceneObject);
        look.ScreenCanvas(_panel, look.ReviewOrder, dim: 0.5f);
        // The store's own sheet rises from the bottom of the screen.
        var sheet = UiFactory.Panel(_panel, "ReviewSheet", AnchorPreset.BottomCenter, new Vector2(0, 30), new Vector2(720, 440), look.CardWhite, 30f);
        sheet.DropShadow = true;
        var card = sheet.SceneObject;
        look.Picture(card, "ReviewIcon", AnchorPreset.TopLeft, new Vector2(34, 30), new Vector2(96, 96), look.Art(() => AdArt.Icon));
        var name = look.Title(card, "ReviewAppName", "Skylark", AnchorPreset.TopLeft, new Vector2(150, 36), new Vector2(420, 44), 36f);
        name.Alignment = TextAlign.Left;
        var maker = look.Body(card, "ReviewAppMaker", "Flight game • Free", AnchorPreset.TopLeft, new Vector2(150, 82), new Vector2(420, 34), 24f);
        maker.Alignment = TextAlign.Left;
        look.Body(card, "ReviewPanelText", PanelText, AnchorPreset.TopCenter, new Vector2(0, 142), new Vector2(640, 44), 27f).Color = look.Ink;
        var empty = look.Art(() => AdArt.EmptyStar);
        var full = look.Art(() => AdArt.Star);
        for (int i = 0; i < 5; i++)
        {
            // A copy per pass, because the click handler captures the variable: capturing i would
            // make every star report the loop's final value.
            int chosen = i + 1;
            // Centres the row on the middle star: i = 0 gives -184, i = 2 gives 0, i = 4 gives
            // 184.
            var slot = UiFactory.Rect(card, $"ReviewStar{chosen}", AnchorPreset.TopCenter, new Vector2((i - 2) * 92, 196), new Vector2(80, 80)).SceneObject;
            var back = slot.AddComponent<Image>();
            back.Sprite = empty;
            back.Color = empty != null ? Color.White : look.Grey;
            back.PreserveAspect = true;
            slot.AddComponent<Button>().Clicked += () => ShowStars(chosen);
            // The fill lies over the whole slot but lets touches through, so taps still reach the
            // slot's button.
            var star = look.Picture(slot, $"ReviewStarFill{chosen}", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, full, look.Gold);
            star.SceneObject.SetActive(false);
            _stars.Add(star.SceneObject);
        }
        look.Button(card, "ReviewNotNow", "Not now", AnchorPreset.BottomCenter, new Vector2(-150, -66), new Vector2(250, 70), look.Grey, 28f).Clicked += () => CloseWith("dismissed");
        look.Button(card, "ReviewSubmit", "Submit", AnchorPreset.BottomCenter, new Vector2(150, -66), new Vector2(250, 70), UiFactory.ButtonBlue, 30f).Clicked += () => CloseWith("submitted");
        _panel.SetActive(false);
    }

    internal void Open(ReviewOperation op)
    {
        // Queued before the open check, so a launch that joins an open sheet is still finished; it
        // restarts neither the timer nor the stars.
        _waiting.Add(op);
        if (IsOpen) return;
        _openedAt = _rt.Clock.UnscaledTime;
        ShowStars(0);
        _panel.SetActive(true);
        ReviewService.TraceReview(_rt, "show");
    }

    protected override void OnFrame()
    {
        // The small tolerance absorbs rounding in the subtraction: with a limit of 3, an elapsed
        // 2.9999995 already closes the sheet.
        if (IsOpen && _kit.AutoEnd && _rt.Clock.UnscaledTime - _openedAt >= _kit.AutoEndSeconds - 1e-6) CloseWith("dismissed");
    }

    // The store's sheet lights the stars up to the one tapped; what is sent is the store's business.
    private void ShowStars(int count)
    {
        // A count of 3 lights indices 0 to 2 and hides the rest; 0 clears the row.
        for (int i = 0; i < _stars.Count; i++) _stars[i].SetActive(i < count);
    }

    private void CloseWith(string how)
    {
        if (!IsOpen) return;
        _panel.SetActive(false);
        ReviewService.TraceReview(_rt, how);
        // Both outcomes finish without an error, so callers can't tell them apart; only the trace
        // records which it was.
        for (int i = 0; i < _waiting.Count; i++) _waiting[i].Finish(null, null);
        _waiting.Clear();
    }
}
