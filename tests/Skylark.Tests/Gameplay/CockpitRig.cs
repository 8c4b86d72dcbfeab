using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// The gameplay rig with a cockpit: a throttle slider bound to the controller, the fuel
/// gauge, warning, refill panel with its ring and label, the freeze gauge, and a plane with a
/// flight model and pilot controls, flying career level <c>level</c> with the flight handed over.
/// </summary>
internal sealed class CockpitRig : IDisposable
{
    public readonly GameplayRig Rig;
    public readonly Slider Slider;
    public readonly Image Fuel, Ring, Freeze;
    public readonly Label Counter;
    public readonly SceneObject Warning, RefillPanel, Boost, Sheild;
    public readonly AeroplaneController Flight;
    public readonly AeroplaneUserControl4Axis Pilot;

    public GameManager Gm => Rig.Gm;
    public Runtime Rt => Rig.Rt;

    public CockpitRig(int level = 1, int mode = 0)
    {
        Rig = new GameplayRig();
        PrefData.SetCurrentLevel(level, false);
        LevelSelection.ModeNum = mode;
        var ui = new SceneObject("Cockpit");
        Slider = new SceneObject("ThrottleSlider", ui).AddComponent<Slider>();
        Slider.MaxValue = 100f;
        Fuel = Filled("FuelImage", ui);
        Ring = Filled("ReviveTimeToRefillPlane", ui);
        Freeze = Filled("FreezeFuelImage", ui);
        Counter = new SceneObject("ReviveCounterText", ui).AddComponent<Label>();
        Warning = new SceneObject("FuelWarningParticle", ui);
        RefillPanel = new SceneObject("FuelRefillPanel", ui);
        Boost = new SceneObject("BoostParticle");
        Sheild = new SceneObject("SheildParticle");
        var planeObj = Rig.Plane.SceneObject;
        Flight = planeObj.AddComponent(new AeroplaneController { m_Rigidbody = Rig.Plane.PlaneRigidbody, Readouts = FlightLinks.Game });
        Pilot = planeObj.AddComponent(new AeroplaneUserControl4Axis { m_Aeroplane = Flight, ThrottleSlider = FlightLinks.Game });
        Rig.Plane.AeroplaneController = Flight;
        Rig.Plane.aeroplaneUserControl4Axis = Pilot;
        Gm.ThrottleSlider = Slider;
        Gm.FuelImage = Fuel;
        Gm.ReviveTimeToRefillPlane = Ring;
        Gm.FreezeFuelImage = Freeze;
        Gm.ReviveCounterText = Counter;
        Gm.FuelWarningParticle = Warning;
        Gm.FuelRefillPanel = RefillPanel;
        Gm.planeStuntAssets = [new PlaneStuntAssets { BoostParticle = Boost, SheildParticle = Sheild }];
        Slider.ValueChanged += _ => Gm.ThrottleValueChange();
        foreach (var o in new[] { Warning, RefillPanel, Boost, Sheild, Freeze.SceneObject }) o.SetActive(false);
        // The plane stands still until the throttle frees it, like every level that holds it.
        Rig.Plane.PlaneRigidbody!.IsKinematic = true;
        Rig.Plane.PlaneRigidbody.UseGravity = false;
        Gm.LevelIndex = level;
        Gm.EndCutScene();
    }

    private static Image Filled(string name, SceneObject parent)
    {
        var im = new SceneObject(name, parent).AddComponent<Image>();
        im.HasFill = true;
        im.FillAmount = 1f;
        return im;
    }

    public void Run(float seconds) => Rig.Run(seconds);

    public void Dispose() => Rig.Dispose();
}
