using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Flight;

/// <summary>
/// Spins the propeller with the throttle and, as it speeds up, swaps the solid blades for a
/// blur disc whose image gets heavier with the throttle.
/// </summary>
public sealed class AeroplanePropellerAnimator : Component
{
    /// <summary>Turns per minute into degrees per second, as this model has always counted them.</summary>
    public const float k_RpmToDps = 60f;

    public SceneObject? m_PropellorModel;
    public SceneObject? m_PropellorBlur;
    /// <summary>Blur images from light to heavy; entry 0 is never shown (state 0 is the solid propeller).</summary>
    public Texture[] m_PropellorBlurTextures = Array.Empty<Texture>();
    public float m_ThrottleBlurStart = 0.25f;
    public float m_ThrottleBlurEnd = 0.5f;
    public float m_MaxRpm = 2000f;

    public AeroplaneController? m_Plane { get; private set; }
    /// <summary>Blur image shown; 0 is the solid propeller, −1 before the first frame.</summary>
    public int m_PropellorBlurState { get; private set; } = -1;
    public MeshRenderer? m_PropellorModelRenderer { get; private set; }
    public MeshRenderer? m_PropellorBlurRenderer { get; private set; }

    protected override void OnStart()
    {
        m_Plane = GetComponent<AeroplaneController>();
        m_PropellorModelRenderer = m_PropellorModel?.GetComponent<MeshRenderer>();
        m_PropellorBlurRenderer = m_PropellorBlur?.GetComponent<MeshRenderer>();
        // The disc spins with the blades.
        if (m_PropellorBlur != null && m_PropellorModel != null) m_PropellorBlur.SetParent(m_PropellorModel);
    }

    protected override void OnFrame()
    {
        var plane = m_Plane;
        if (plane == null) return;
        float dt = Runtime.Clock.DeltaTime;
        // PERF: the spin is for the eye alone; a run that draws nothing keeps the blades still
        // (which of them shows, solid or blurred, still follows the throttle).
        if (!Runtime.Options.DrawsNothing) m_PropellorModel?.Transform.Rotate(new Vector3(0f, m_MaxRpm * plane.Throttle * dt * k_RpmToDps, 0f));

        int state = BlurState(plane.Throttle);
        if (state == m_PropellorBlurState) return;
        m_PropellorBlurState = state;
        bool solid = state == 0;
        if (m_PropellorModelRenderer != null) m_PropellorModelRenderer.Enabled = solid;
        if (m_PropellorBlurRenderer != null)
        {
            m_PropellorBlurRenderer.Enabled = !solid;
            if (!solid) m_PropellorBlurRenderer.TextureOverride = m_PropellorBlurTextures[state];
        }
    }

    /// <summary>Blur image for a throttle: 0 up to the blur start, then stepped through the images up to the blur end.</summary>
    internal int BlurState(float throttle)
    {
        if (throttle <= m_ThrottleBlurStart) return 0;
        float span = m_ThrottleBlurEnd - m_ThrottleBlurStart;
        float f = span == 0f ? 0f : Vectors.Clamp01((throttle - m_ThrottleBlurStart) / span);
        // With no blur images there is nothing but the solid propeller to show.
        int images = m_PropellorBlurTextures.Length;
        if (images == 0) return 0;
        return (int)MathF.Floor(f * (images - 1));
    }
}
