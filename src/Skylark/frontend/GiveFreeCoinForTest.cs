namespace Skylark.Frontend;

/// <summary>The main menu's test switch: with <see cref="Yes"/> every opening fills the purse and opens the career to level 7.</summary>
public enum GiveFreeCoinForTest
{
    No = 0,
    Yes = 1,
}
