namespace Skylark.Engine.Input;

/// <summary>
/// The two touch-rig axes an on-screen control feeds (a joystick, a drag area): opened while
/// the control is live, closed the moment it is hidden so it stops steering at once.
/// </summary>
internal sealed class RigAxisPair
{
    private RigAxisFeed? _x, _y;

    /// <summary>Closes the old feeds and, when the control is live, opens feeds for the named axes.</summary>
    public void Reopen(string? xAxis, string? yAxis, bool live)
    {
        var rig = Runtime.Current?.Rig;
        if (rig == null) return;
        Close(rig);
        if (!live) return;
        if (xAxis != null) _x = rig.OpenAxisFeed(xAxis);
        if (yAxis != null) _y = rig.OpenAxisFeed(yAxis);
    }

    public void Close(TouchRig? rig = null)
    {
        rig ??= Runtime.Current?.Rig;
        rig?.CloseAxisFeed(_x);
        rig?.CloseAxisFeed(_y);
        _x = _y = null;
    }

    public void Write(float x, float y)
    {
        if (_x != null) _x.Value = x;
        if (_y != null) _y.Value = y;
    }
}
