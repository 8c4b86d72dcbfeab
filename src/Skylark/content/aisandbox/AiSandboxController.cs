using System.Globalization;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Flight;

namespace Skylark.Content.AiSandbox;

/// <summary>Shows where the AI plane is on its course: the route point it flies at, its speed and its thrust.</summary>
public sealed class AiSandboxController : Component
{
    public AeroplaneAiControl? Opponent;
    public Label? Status;

    private int _shownIndex = -1, _shownSpeed = -1, _shownPower = -1;

    protected override void OnLateFrame()
    {
        var ai = Opponent;
        var flight = ai?.aeroplaneController;
        if (ai == null || flight == null || Status == null) return;
        int index = ai.WayPointIndex, speed = (int)MathF.Round(flight.ForwardSpeed), power = (int)MathF.Round(flight.m_MaxEnginePower);
        // PERF: a new string only when a shown number changes.
        if (index == _shownIndex && speed == _shownSpeed && power == _shownPower) return;
        _shownIndex = index;
        _shownSpeed = speed;
        _shownPower = power;
        int count = ai.wayPointManager?.WayPoints.Length ?? 0;
        Status.Text = string.Create(CultureInfo.InvariantCulture,
            $"AI: ring {index + 1}/{count}   {speed} m/s   thrust {power}{(ai.m_TakenOff ? "" : "   taking off")}");
    }
}
