using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Flight;

namespace Skylark.Gameplay;

/// <summary>
/// The cut-scene controller of a level scene laid over the gameplay scene: it gives that
/// scene's timelines and buttons a way to hand the flight to the player (also from a skip),
/// start the race opponent, switch the scene's own cameras and canvas off, and put out a fire.
/// </summary>
/// <remarks>
/// The level scene loaded last answers as <see cref="Instance"/>; its timelines call these
/// operations through their signal tracks. Main thread only.
/// </remarks>
public sealed class CutSceneControllerOnAdditiveScene : Component
{
    /// <summary>How long a fire burns on after the rescue has put it out, seconds.</summary>
    public const float FireOutDelay = 4f;

    /// <summary>The controller of the level scene loaded last.</summary>
    public static CutSceneControllerOnAdditiveScene? Instance;

    /// <summary>The level scene's cut scene.</summary>
    public TimelinePlayer? CutScene;
    /// <summary>The AI planes of the scene; element 0 is the race opponent.</summary>
    public List<AeroplaneAiControl> AIPlanes = new();
    public SceneObject? CheckPointCanvas;
    public SceneObject? CheckPointBrainCam;
    public SceneObject? CheckPointVirtualCam;
    /// <summary>A fire that the rescue puts out.</summary>
    public SceneObject? fireParticleForRescueLevel1;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        // An unloaded level scene must not answer for the next one.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The skip: the cut scene jumps to second <paramref name="EndIndex"/> (its signals from
    /// there on fire as it plays on) and the flight is handed over; a later play starts from 0.
    /// </summary>
    public void StopCutScene(float EndIndex)
    {
        if (CutScene != null)
        {
            CutScene.Stop();
            CutScene.InitialTime = EndIndex;
            CutScene.Play();
        }
        GameManager._Instance?.EndCutScene();
        if (CutScene != null) CutScene.InitialTime = 0;
    }

    /// <summary>The start of the race: the player's throttle at 50, both planes released into physics, the opponent's steering on.</summary>
    public void ActiveAiPlane()
    {
        var gm = GameManager._Instance;
        if (gm?.ThrottleSlider != null) gm.ThrottleSlider.Value = 50f;
        var body = gm?.CurrentPlane?.PlaneRigidbody;
        if (body != null) body.IsKinematic = false;
        if (AIPlanes.Count == 0 || AIPlanes[0] == null) return;
        var opponent = AIPlanes[0];
        opponent.Enabled = true;
        if (opponent.rb != null) opponent.rb.IsKinematic = false;
    }

    /// <summary>The scene's own canvas and cameras off: the gameplay cameras show the flight again.</summary>
    public void DisableCutSceneObjects()
    {
        CheckPointCanvas?.SetActive(false);
        CheckPointBrainCam?.SetActive(false);
        CheckPointVirtualCam?.SetActive(false);
    }

    /// <summary>Puts the fire out, <see cref="FireOutDelay"/> seconds from now.</summary>
    public void DisableFireObject() => StartRoutine(FireOut());

    private IEnumerator<Wait> FireOut()
    {
        yield return Wait.Seconds(FireOutDelay);
        fireParticleForRescueLevel1?.SetActive(false);
    }
}
