using Skylark.Engine;
using Skylark.Engine.Input;

namespace Skylark.Frontend;

/// <summary>
/// The garage on the keyboard and pad: Left/Right (A/D, the d-pad) press the browsing arrows, Space presses
/// PLAY, or BUY where the plane is not owned (Enter presses the focused button, PLAY or BUY
/// when the garage opens; Up/Down move the focus over the others). A key only presses a button the player
/// could tap now: none while a popup covers the garage or once play has been pressed, and no
/// arrow that is hidden (the last plane, a level's forced plane).
/// </summary>
public sealed class GarageKeys : Component
{
    public Garage? Garage;

    protected override void OnFrame()
    {
        var g = Garage;
        if (g == null || g.Canvas is { ActiveSelf: false }) return;
        if (g.NotHaveEnoughMoneyPopUp is { ActiveSelf: true } || g.CoinsPanel is { ActiveSelf: true }) return;
        var input = Runtime.Input;
        if (input.WasPressed(Key.Right) || input.WasPressed(Key.D) || input.WasPadPressed(PadButton.DpadRight))
        {
            if (g.next is { ActiveInHierarchy: true }) g.NextPlane();
        }
        else if (input.WasPressed(Key.Left) || input.WasPressed(Key.A) || input.WasPadPressed(PadButton.DpadLeft))
        {
            if (g.prev is { ActiveInHierarchy: true }) g.PrePlane();
        }
        else if (input.WasPressed(Key.Space))
        {
            if (g.play is { ActiveInHierarchy: true }) g.PlaneSelected();
            else if (g.buyButton is { ActiveInHierarchy: true }) g.BuyPlane();
        }
    }
}
