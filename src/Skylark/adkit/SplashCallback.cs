using Skylark.Engine;

namespace Skylark.AdKit;

/// <summary>What the start-up step calls once the privacy policy is accepted (at once on later launches).</summary>
public abstract class SplashCallback : Component
{
    public virtual void OnPolicyAccepted() { }
}
