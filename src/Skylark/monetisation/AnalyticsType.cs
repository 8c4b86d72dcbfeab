namespace Skylark.Monetisation;

/// <summary>Kinds of custom analytics event; the enumerator's name is the event's name.</summary>
public enum AnalyticsType
{
    Extras = 0,
    GameData = 1,
}
