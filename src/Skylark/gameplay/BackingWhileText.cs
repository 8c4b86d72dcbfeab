using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.Gameplay;

/// <summary>
/// Draws a label's backing only while the label has something to say: a flight with no
/// objective line (the bonus world's free flight) shows no empty box over the sky.
/// </summary>
public sealed class BackingWhileText : Component
{
    public Image? Backing;
    public Label? Text;

    protected override void OnLateFrame()
    {
        if (Backing == null || Text == null) return;
        bool show = Text.Text.Length > 0;
        if (Backing.Enabled != show) Backing.Enabled = show;
    }
}
