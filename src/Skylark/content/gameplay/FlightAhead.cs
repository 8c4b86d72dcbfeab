using Skylark.Content.Planes;

namespace Skylark.Content.Gameplay;

/// <summary>
/// What the gameplay scene would otherwise make in the one frame that builds it, made on the
/// thread pool beside the menus once the window's first frame is up: every plane's meshes and
/// liveries, the HUD map's and the cockpit's pictures, the figures' poses. Each is the same
/// cached thing the scene asks for, so the scene only finds it made (or waits for the rest).
/// </summary>
public static class FlightAhead
{
    private static int _started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        PlaneBuilder.MakeAhead();
        People.MakeAhead([.. EndSequences.FigureCoats, .. Levels.RescueMissions.Coats]);
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            _ = MapArt.Island(-1);
            _ = MapArt.Headings;
            CockpitArt.PaintAll();
        });
    }
}
