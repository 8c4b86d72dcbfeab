namespace Skylark.Flight;

/// <summary>Whether a plane is flown by the player's controls or by the AI steering.</summary>
public enum CheckPlaneType
{
    Player = 0,
    AI = 1,
}
