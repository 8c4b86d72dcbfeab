/*
 * Adds up frame time to pick a view, and only when the index changes moves the camera and applies
 * that view's weather.
 */
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.WorldTour;

/// <summary>Moves the tour's camera from view to view and sets each view's weather.</summary>
public sealed class WorldTourController : Component
{
    public const float SecondsPerView = 3f;

    public Transform? Camera;
    public IslandWorldParts? World;
    private int _shown = -1;
    private float _time;

    protected override void OnFrame()
    {
        _time += Runtime.Clock.DeltaTime;
        // With seven views, 7.5 s gives index 2, and from 18 s on the last view stays.
        int index = Math.Min((int)(_time / SecondsPerView), WorldTourScene.Views.Length - 1);
        // Returning before _shown is set lets a view wait for a missing camera or world.
        if (index == _shown || Camera == null || World == null) return;
        _shown = index;
        var view = WorldTourScene.Views[index];
        Camera.Position = view.Eye;
        Camera.Rotation = Look.Rotation(view.Target - view.Eye, System.Numerics.Vector3.UnitY);
        var look = WeatherLook.All[view.Weather];
        look.Apply(Runtime.Render, World.Sun?.GetComponent<Light>(), World.WaterMaterial);
        // Both are set on each change, so leaving the rain view switches its rain off.
        World.Rain?.SetActive(view.Weather == 1);
        World.SnowFall?.SetActive(view.Weather == 2);
    }
}
