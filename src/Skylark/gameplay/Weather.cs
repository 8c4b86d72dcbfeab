namespace Skylark.Gameplay;

/// <summary>The three weathers a flight can get.</summary>
public enum Weather
{
    Sunny = 0,
    Rain = 1,
    SnowFall = 2,
}
