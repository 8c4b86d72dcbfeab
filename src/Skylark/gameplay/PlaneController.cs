using System.Globalization;
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Flight;
using Skylark.Frontend;

namespace Skylark.Gameplay;

/// <summary>
/// What a plane's contacts mean: checkpoints, stunt rings, finish, stop and reach points,
/// water, balloons and crashes. Each rule calls into <see cref="GameManager._Instance"/>;
/// the rules are tested in a fixed order and a stunt ring ends the list.
/// </summary>
public sealed class PlaneController : Component
{
    /// <summary>False when a plane is created; true once the player's plane has reached the finish or crashed.</summary>
    public static bool FinishReached;

    /// <summary>The livery the last plane created wore, for the garage.</summary>
    public static int randRefHold;

    public bool HaveLandingGear, HaveTyreDock, HaveFrontWheel;
    public RotateTween[] LandingGears = [];
    public RotateTween[] Tyredocks = [];
    public RotateTween[] FrontWheel = [];
    /// <summary>The gear button's state; the landing sets it.</summary>
    public bool IsPressed;
    /// <summary>The crash latch: once set, crashes, checkpoints and water are ignored.</summary>
    public bool CollideOneTime;
    /// <summary>The first reach point of rescue level 0 has been passed.</summary>
    public bool ForMultiCallCutScene;

    public RigidBody? PlaneRigidbody;
    public AeroplaneUserControl4Axis? aeroplaneUserControl4Axis;
    public AeroplaneController? AeroplaneController;

    public SceneObject? BlastParticle;
    public SceneObject? CheckpointReachParticle;
    public SceneObject? TiresSmokes;
    public SceneObject? WaterParticle;
    public SceneObject? CoinBlastParticle;

    public bool HaveExtraTextures;
    public Texture?[] PlaneBodyTexture = [];
    public Material? PlaneBodyMaterial;
    public PlaneCameraOffsets _PlaneCameraOffsets = new();
    public int rand;

    public Tween? planeAnimation;
    public SceneObject? RingStunt;
    public SplineFollower? StuntPlane;
    public SceneObject? PlaneMainBody;
    public SceneObject? smokeParticle;
    public Vector3 initialLocalPosition;

    public Color floorInnerColor, floorOuterColor;
    public Color[] floorInnerColors = [];
    public Color[] floorOuterColors = [];

    /// <summary>How high the plane's origin stands above the ground on its wheels, metres.</summary>
    public float RestHeight;
    /// <summary>Its attitude standing on its wheels (nose up on a tail-dragger).</summary>
    public Quaternion RestAttitude = Quaternion.Identity;

    /// <summary>Routines of the rules run on the plane's object, which the end sequences switch off; so they run on the controller's.</summary>
    private static Component? RoutineOwner => GameManager._Instance;

    protected override void OnCreated()
    {
        _hideReachParticle = HideReachParticle;
        _resetSmoke = ResetSmoke;
        FinishReached = false;
        if (PlaneBodyTexture.Length > 0)
        {
            rand = Runtime.Random.Index(PlaneBodyTexture.Length);
            randRefHold = rand;
            if (HaveExtraTextures && PlaneBodyMaterial != null) PlaneBodyMaterial.MainTexture = PlaneBodyTexture[rand];
        }
    }

    protected override void OnStart()
    {
        if (smokeParticle != null) initialLocalPosition = smokeParticle.Transform.LocalPosition;
    }

    /// <summary>Stands the plane on its wheels over the ground point <paramref name="ground"/>, heading as <paramref name="heading"/> says, at rest.</summary>
    public void StandAt(Vector3 ground, Quaternion heading)
    {
        var t = Transform;
        t.Position = ground + new Vector3(0, RestHeight, 0);
        t.Rotation = heading * RestAttitude;
        if (PlaneRigidbody != null)
        {
            PlaneRigidbody.Velocity = Vector3.Zero;
            PlaneRigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void OnTriggerEntered(Collider other) => TriggerContact(other);

    protected override void OnCollided(Collision collision) => SolidContact(collision.Collider);

    /// <summary>The rules for a volume the plane's trigger touched, in their order.</summary>
    internal void TriggerContact(Collider other)
    {
        var gm = GameManager._Instance;
        if (gm == null) return;
        var o = other.SceneObject;
        switch (o.Tag)
        {
            case "CheckPoint": PassCheckPoint(gm, other); return;
            case "StuntRing": PassStuntRing(gm, other); return;
            case "FinishPoint": ReachFinish(gm, o); return;
            case "StopPoint": ReachStop(gm); return;
            case "ReachPoint": ReachRescuePoint(gm, o); return;
            case "Water":
                if (CollideOneTime) return;
                Show(WaterParticle, true);
                FailedLevel(inWater: true);
                CollideOneTime = true;
                return;
            case "Balloon":
                PopBalloon(o);
                return;
        }
    }

    /// <summary>A checkpoint ring: remembered as the shield's respawn point, then put out (level 5 keeps its rings lit).</summary>
    private void PassCheckPoint(GameManager gm, Collider ring)
    {
        if (CollideOneTime) return;
        var o = ring.SceneObject;
        gm.CheckPointPos = o.Transform.Position;
        gm.CheckPointRot = o.Transform.Rotation;
        gm.ReachCheckPoint = true;
        gm.NoteRingPassed(AeroplaneController?.ForwardSpeed ?? 0f);
        Burst();
        Play("Checkpoint");
        ring.Enabled = false;
        if (PrefData.GetCurrentLevel() != 5) o.SetActive(false);
        AfterOnOwner(2f, _hideReachParticle ??= HideReachParticle);
    }

    /// <summary>A stunt ring: 20 coins, the plane's stunt animation and the stunt reward's offer.</summary>
    private void PassStuntRing(GameManager gm, Collider ring)
    {
        Show(gm._BonusStuntMultiplyReward, true);
        gm.BeforeCompleteLevelActions();
        Burst();
        PrefData.SetCoinsAmount(20, true);
        Play("Checkpoint");
        ring.Enabled = false;
        AfterOnOwner(2f, _hideReachParticle ??= HideReachParticle);
        planeAnimation?.Restart();
        Show(CoinBlastParticle, true);
        gm.UpdateBonusReward();
    }

    /// <summary>The finish: the career level's own end sequence (the fly-past, the landing or the passengers' drop).</summary>
    private void ReachFinish(GameManager gm, SceneObject finish)
    {
        FinishReached = true;
        Play("Checkpoint");
        switch (PrefData.GetCurrentLevel())
        {
            case 1: case 5: gm.BeforeCompleteLevelActions(); break;
            case 2: case 3: gm.PlaneLandingActions(); break;
            case 6:
                gm.DropingPassengers();
                if (gm.EndCutSceneObject.Length > 1)
                {
                    Show(gm.EndCutSceneObject[0], false);
                    Show(gm.EndCutSceneObject[1], true);
                }
                break;
        }
        finish.SetActive(false);
    }

    /// <summary>The stop point: the rescue end sequence with its own camera.</summary>
    private static void ReachStop(GameManager gm)
    {
        Show(gm.CameraMainObject, false);
        if (gm.EndCutSceneObject.Length > 1)
        {
            Show(gm.EndCutSceneObject[0], true);
            Show(gm.EndCutSceneObject[1], false);
        }
        gm.PlaneRescueActions();
    }

    /// <summary>A rescue mission's reach point: its next cut scene (rescue level 0 has two legs, so two of them).</summary>
    private void ReachRescuePoint(GameManager gm, SceneObject point)
    {
        Burst();
        point.SetActive(false);
        Play("Checkpoint");
        AfterOnOwner(2f, _hideReachParticle ??= HideReachParticle);
        if (LevelSelection.ModeNum != GameMode.Rescue) return;
        switch (PrefData.RescueGetCurrentLevel())
        {
            case 0 when !ForMultiCallCutScene:
                gm.StartRescueLevelCutScenes(0);
                gm.ActiveCheckPoint = true;
                ForMultiCallCutScene = true;
                break;
            case 0:
                gm.ActiveCheckPoint = false;
                gm.StartRescueLevelCutScenes(1);
                break;
            case 1: gm.StartRescueLevelCutScenes(3); break;
            case 2: gm.StartRescueLevelCutScenes(4); break;
            case 3: gm.StartRescueLevelCutScenes(5); break;
        }
    }

    private void PopBalloon(SceneObject balloon)
    {
        var gm = GameManager._Instance!;
        if (smokeParticle != null)
        {
            var ps = smokeParticle.GetComponent<ParticleSystem>();
            var pop = balloon.GetComponent<BalloonPop>();
            if (ps != null && pop != null) ps.StartColor = pop.color;
        }
        Play("smokeburst");
        if (smokeParticle != null)
        {
            smokeParticle.SetActive(true);
            smokeParticle.SetParent(null, keepWorld: true);
        }
        balloon.SetActive(false);
        int balance = PrefData.SetCoinsAmount(100, true);
        if (gm.CoinText.Length > 2 && gm.CoinText[2] != null) gm.CoinText[2]!.Text = balance.ToString(CultureInfo.InvariantCulture);
        AfterOnOwner(2f, _resetSmoke ??= ResetSmoke);
    }

    /// <summary>
    /// Any solid contact is a crash, except while the garage is open. The sea is a solid
    /// surface tagged "Water" (a volume over the whole sea would cost a test against every
    /// triangle of the sea floor each step), so touching it runs the water rule instead.
    /// </summary>
    internal void SolidContact(Collider? other = null)
    {
        if (other != null && other.SceneObject.Tag == "Water")
        {
            if (!GameManager.PlaneSelectionOpened) TriggerContact(other);
            return;
        }
        if (!CollideOneTime && !GameManager.PlaneSelectionOpened) FailedLevel();
    }

    /// <summary>The crash that ended the flight was into the sea: the failure panel says so.</summary>
    public bool CrashedInWater { get; private set; }

    /// <summary>A crash: the shield takes it if it is up; otherwise the blast, a free camera, and the failure a second later.</summary>
    public void FailedLevel(bool inWater = false)
    {
        var gm = GameManager._Instance;
        if (gm != null && gm.SheildActive)
        {
            gm.SheildActive = false;
            gm.ActiveSheildCollide();
            return;
        }
        CrashedInWater = inWater;
        FinishReached = true;
        if (BlastParticle != null)
        {
            BlastParticle.Transform.LocalRotation = Quaternion.Identity;
            BlastParticle.SetActive(true);
        }
        Play("crash");
        var vcam = gm?.PlaneCamera?.GetComponent<Engine.CameraRig.VirtualCamera>();
        if (vcam != null) vcam.Follow = null;
        StartOnOwner(LevelFailedDelayCall(1));
        CollideOneTime = true;
    }

    /// <summary>
    /// A try from the last ring after a crash: the crash latch and the crash's effects go, so
    /// the plane flies, passes rings and can crash again as before it.
    /// </summary>
    public void ClearCrash()
    {
        CollideOneTime = false;
        CrashedInWater = false;
        FinishReached = false;
        Show(BlastParticle, false);
        Show(WaterParticle, false);
    }

    public IEnumerator<Wait> LevelFailedDelayCall(int time)
    {
        yield return Wait.Seconds(time);
        GameManager._Instance?.LevelFailed(GameManager.CrashReason);
    }

    // Made once: the burst is put out two seconds after each ring.
    private Action? _hideReachParticle, _resetSmoke;

    private void HideReachParticle() => Show(CheckpointReachParticle, false);

    /// <summary>Two seconds after a balloon: the smoke goes back on the plane, out.</summary>
    private void ResetSmoke()
    {
        if (smokeParticle == null || SceneObject.IsDestroyed) return;
        smokeParticle.SetParent(SceneObject, keepWorld: false);
        smokeParticle.Transform.LocalPosition = initialLocalPosition;
        smokeParticle.SetActive(false);
    }

    /// <summary>The garage recolours its floor to match the plane shown.</summary>
    public void ChangeFloorColor(Material innerMat, Material outerMat)
    {
        bool many = HaveExtraTextures && rand < floorInnerColors.Length && rand < floorOuterColors.Length;
        var inner = many ? floorInnerColors[rand] : floorInnerColor;
        var outer = many ? floorOuterColors[rand] : floorOuterColor;
        StartRoutine(ChangeColor(innerMat, inner, outerMat, outer, 0.3f));
    }

    public IEnumerator<Wait> ChangeColor(Material innerMat, Color innerColor, Material outerMat, Color outerColor, float duration)
    {
        var clock = Runtime.Clock;
        double start = clock.Time;
        var innerStart = innerMat.Color;
        var outerStart = outerMat.Color;
        while (clock.Time - start < duration)
        {
            float t = Math.Clamp((float)((clock.Time - start) / duration), 0f, 1f);
            innerMat.Color = Color.Lerp(innerStart, innerColor, t);
            outerMat.Color = Color.Lerp(outerStart, outerColor, t);
            yield return Wait.NextFrame;
        }
        innerMat.Color = innerColor;
        outerMat.Color = outerColor;
    }

    private void Burst() => Show(CheckpointReachParticle, true);

    private static void Show(SceneObject? o, bool on) => o?.SetActive(on);

    private static void Play(string sound) => SoundManager.instance?.PlaySoundsOneShot(sound);

    /// <summary>As <see cref="StartOnOwner"/> for a routine that only waits and then acts, without making garbage.</summary>
    private void AfterOnOwner(float seconds, Action action)
    {
        var owner = RoutineOwner;
        var on = owner != null && owner.SceneObject.ActiveInHierarchy ? owner.SceneObject : SceneObject;
        Runtime.Routines.After(on, seconds, action);
    }

    private void StartOnOwner(IEnumerator<Wait> routine)
    {
        // The plane's object may be switched off by the very end sequence this contact starts,
        // which would end a routine it owned; the controller's object stays on.
        var owner = RoutineOwner;
        if (owner != null && owner.SceneObject.ActiveInHierarchy) owner.StartRoutine(routine);
        else StartRoutine(routine);
    }
}
