using Skylark.Engine;

namespace Skylark.Frontend;

/// <summary>A mode card of the level-selection scene; its static names the chosen mode for the gameplay scene.</summary>
public partial class Mode : Component
{
    /// <summary>Display name of the chosen mode, used in analytics and compared with "BonusMode"; empty until a mode is chosen.</summary>
    public static string? ModeName;

    internal static void ResetStatics() => ModeName = null;
}
