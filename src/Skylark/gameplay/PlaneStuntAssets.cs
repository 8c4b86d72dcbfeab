using Skylark.Engine;
using Skylark.Engine.Animation;

namespace Skylark.Gameplay;

/// <summary>One plane's stunt and boost effects: its smoke trails, the boost flame, the shield bubble and its stunt tween.</summary>
public sealed class PlaneStuntAssets
{
    public List<SceneObject> Smokes = new();
    public SceneObject? BoostParticle;
    public SceneObject? SheildParticle;
    public Tween? StuntTween;
}
