namespace Skylark.Engine.Ui;

// STUB (API fixed, body to be written by the UI owner).
/// <summary>A text label; the text may carry &lt;size=N&gt; markup.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
}
