namespace Skylark.AdKit;

/// <summary>The lower-case names of ad formats, as the trace and the script commands write them.</summary>
public static class AdFormatNames
{
    private static readonly string[] Names = ["interstitial", "rewarded", "banner", "mrec", "appopen"];

    public static string Name(AdFormat format) => Names[(int)format];

    public static bool TryParse(string? text, out AdFormat format)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], text, StringComparison.OrdinalIgnoreCase))
            {
                format = (AdFormat)i;
                return true;
            }
        }
        format = default;
        return false;
    }
}
