using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.AdKit;

/// <summary>
/// The in-game panel the stand-in review service shows: a line of text and two buttons,
/// "ReviewSubmit" and "ReviewNotNow". Either closes it and completes the launches waiting on it.
/// </summary>
public sealed class ReviewPanel : Component
{
    private readonly List<ReviewOperation> _waiting = new();
    private SceneObject _panel = null!;
    private Runtime _rt = null!;
    private AdKitState _kit = null!;
    private double _openedAt;

    public bool IsOpen => _panel.ActiveSelf;

    protected override void OnCreated()
    {
        _rt = Runtime.RequireCurrent;
        _kit = AdKitState.Of(_rt);
        _panel = new SceneObject("ReviewPanelWindow", SceneObject);
        _panel.AddComponent<Image>();
        new SceneObject("ReviewPanelText", _panel).AddComponent<Label>().Text = "Enjoying Skylark? Tell other pilots what you think.";
        var submit = new SceneObject("ReviewSubmit", _panel);
        submit.AddComponent<Image>();
        submit.AddComponent<Button>().Clicked += () => CloseWith("submitted");
        var later = new SceneObject("ReviewNotNow", _panel);
        later.AddComponent<Image>();
        later.AddComponent<Button>().Clicked += () => CloseWith("dismissed");
        _panel.SetActive(false);
    }

    internal void Open(ReviewOperation op)
    {
        _waiting.Add(op);
        if (IsOpen) return;
        _openedAt = _rt.Clock.UnscaledTime;
        _panel.SetActive(true);
        ReviewService.TraceReview("show");
    }

    protected override void OnFrame()
    {
        if (IsOpen && _kit.AutoEnd && _rt.Clock.UnscaledTime - _openedAt >= _kit.AutoEndSeconds - 1e-6) CloseWith("dismissed");
    }

    private void CloseWith(string how)
    {
        if (!IsOpen) return;
        _panel.SetActive(false);
        ReviewService.TraceReview(how);
        for (int i = 0; i < _waiting.Count; i++) _waiting[i].Finish(null, null);
        _waiting.Clear();
    }
}
