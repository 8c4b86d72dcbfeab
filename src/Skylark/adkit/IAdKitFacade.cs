namespace Skylark.AdKit;

/// <summary>
/// What the kit asks of the game's ad facade: the kit's start-up step, its no-connection check
/// and its networks are handed one (through <see cref="AdKitState.Facade"/>) instead of
/// reaching for the facade's single instance, so the kit does not depend on the game's ad code.
/// </summary>
public interface IAdKitFacade
{
    /// <summary>True once the facade's object is gone; the kit then acts as if there were none.</summary>
    bool IsDestroyed { get; }
    /// <summary>Whether the remote settings allow the no-connection panel.</summary>
    bool ShowInternetPopup { get; }
    /// <summary>Game time before which no app-open ad may show.</summary>
    float AppOpenTimer { get; }
    void VisitPrivacyPolicy();
    void SetAppOpenAutoShow(bool value);
    void InitializeNetworks();
    /// <summary>Hides the banner and rectangle while an app-open ad covers the screen.</summary>
    void HideSmallAdsForAppOpen();
    /// <summary>The plane the player has chosen in the garage; the kit's house ads show the ones after it.</summary>
    int ChosenPlane { get; }
}
