using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.Gameplay;

/// <summary>Shows the level's objective over its intro fly-by.</summary>
public sealed class IntroOverlay : Component
{
    public GameManager? Manager;
    public Label? Title;

    protected override void OnFrame()
    {
        var text = Manager?.Objective?.Text;
        // PERF: the label only changes when the objective does.
        if (Title != null && text != null && !ReferenceEquals(Title.Text, text)) Title.Text = text;
    }
}
