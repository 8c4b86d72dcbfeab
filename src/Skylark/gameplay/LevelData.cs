using System.Numerics;

namespace Skylark.Gameplay;

/// <summary>
/// One career level as the gameplay scene plays it. The records live in the data file
/// <c>levels.json</c> beside the game (see <see cref="LevelsDataHandler"/>); the fields keep
/// the order and the names of that file.
/// </summary>
public sealed class LevelData
{
    /// <summary>A label for whoever edits the file; the game never shows it.</summary>
    public string LevelName = "";
    /// <summary>The ground point on the runway the plane stands on at set-up; its wheels rest there.</summary>
    public Vector3 PlaneSpawnPos;
    /// <summary>The plane's heading at set-up (a turn about the vertical in practice).</summary>
    public Quaternion PlaneSpawnRot = Quaternion.Identity;
    /// <summary>Set-up puts the throttle at 10; the first throttle change frees the plane.</summary>
    public bool ChangeInputValuesDefault;
    /// <summary>Set-up holds the plane's body in place until the player takes the throttle.</summary>
    public bool StopRigidBodyPositions;
    public bool LoadAdditiveScene;
    public bool RequireSpecificPlane;
    public int PlaneIndex;
    /// <summary>Coins paid on completion (truncated to a whole number).</summary>
    public float OnCompleteRewardAmount;
    /// <summary>Kept for the designers; the game does not read it.</summary>
    public float LevelTimerLenght;
    /// <summary>The flight model's pitch effect at set-up and after the take-off.</summary>
    public float PlanePitchEffect;
    /// <summary>The throttle slider's top once the plane has taken off.</summary>
    public float PlaneTopSpeed;
    public string AdditiveSceneName = "";
    public string Objective = "";
    public LandingPoint _landingPoint;
}
