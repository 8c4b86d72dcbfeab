namespace Skylark.Gameplay;

/// <summary>Which landing set-up a landing level ends with: the runway whose holder and cut scene it uses.</summary>
public enum LandingPoint
{
    Mountain = 0,
    Desert = 1,
    Snow = 2,
    Rocky = 3,
}
