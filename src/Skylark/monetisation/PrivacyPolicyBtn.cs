using Skylark.Engine;

namespace Skylark.Monetisation;

/// <summary>A button that opens the privacy-policy page.</summary>
public sealed class PrivacyPolicyBtn : Component
{
    public void VisitWebsite() => AdsManager.Instance?.VisitPrivacyPolicy();
}
