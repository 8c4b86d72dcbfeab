namespace Skylark.Monetisation;

/// <summary>A handler without arguments, run when a full-screen ad opens or closes.</summary>
public delegate void HideCamOnAd();
