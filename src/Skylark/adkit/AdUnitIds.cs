namespace Skylark.AdKit;

/// <summary>One advertising network's unit identifiers, one per ad format.</summary>
public sealed record AdUnitIds(string BannerID, string MrecID, string InterstitialID, string RewardedID, string AppOpenID)
{
    /// <summary>Longest identifier handed to a network.</summary>
    public const int MaxIdLength = 200;

    /// <summary>What an identifier must be, said after its name.</summary>
    public const string IdRule = "must be a non-empty identifier of at most 200 characters";

    /// <summary>
    /// The one rule for an identifier, wherever it comes from (the configuration file, the remote
    /// settings, the stored copy): not empty, at most <see cref="MaxIdLength"/> characters, and no
    /// control characters (NUL, escape, line breaks), so that nothing odd reaches a network or a log line.
    /// </summary>
    public static bool IsUsableId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxIdLength && !id.Any(char.IsControl);
}
