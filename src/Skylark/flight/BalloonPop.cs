using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Flight;

/// <summary>Holds a balloon's colour, so the plane that pops it can tint its smoke burst.</summary>
public sealed class BalloonPop : Component
{
    public Color color;
    public MeshRenderer? myMaterial { get; private set; }

    protected override void OnStart()
    {
        myMaterial = GetComponent<MeshRenderer>();
        // The colour the balloon is drawn with: its own override, else its material's.
        if (myMaterial != null) color = myMaterial.EffectiveColor;
    }
}
