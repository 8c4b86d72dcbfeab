using System.Numerics;

namespace Skylark.Gameplay;

/// <summary>One rescue mission, read from <c>levels.json</c> like <see cref="LevelData"/>; the shared fields mean the same.</summary>
public sealed class RescueLevelData
{
    public string LevelName = "";
    public Vector3 PlaneSpawnPos;
    public Quaternion PlaneSpawnRot = Quaternion.Identity;
    public float PlanePitchEffect;
    public float PlaneTopSpeed;
    /// <summary>For a rescue the throttle goes to 50, not 10.</summary>
    public bool ChangeInputValuesDefault;
    public bool StopRigidBodyPositions;
    public bool LoadAdditiveScene;
    public bool RequireSpecificPlane;
    /// <summary>The mission has a second group of checkpoints after its first cut scene.</summary>
    public bool HaveTwoCheckpoints;
    public int PlaneIndex;
    public float OnCompleteRewardAmount;
    public string AdditiveSceneName = "";
    /// <summary>Shown by the level list; the gameplay scene does not show it.</summary>
    public string Objective = "";
}
