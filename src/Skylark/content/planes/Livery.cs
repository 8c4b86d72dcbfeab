using Skylark.Engine;

namespace Skylark.Content.Planes;

/// <summary>Kinds of paint scheme a livery can be painted in.</summary>
public enum LiveryPattern
{
    /// <summary>A stripe along each side at window height, coloured nose and tail.</summary>
    CheatLine,
    /// <summary>A stripe down the spine and racing numbers of colour on the wings.</summary>
    Racing,
    /// <summary>Rays fanning out over the wings, chevrons on the fuselage.</summary>
    Sunburst,
    /// <summary>Chequered tail, nose ring and wing tips.</summary>
    Checker,
    /// <summary>Blotches of two shades on top, pale underneath.</summary>
    Camouflage,
    /// <summary>Wide bright bands round the fuselage and across the wings, as on a trainer.</summary>
    Bands,
}

/// <summary>One paint scheme of a plane: its colours and its pattern.</summary>
/// <param name="Base">Main colour of the fuselage.</param>
/// <param name="Belly">Underside of the fuselage.</param>
/// <param name="Stripe">The pattern's main colour.</param>
/// <param name="Accent">Nose, tail and trim.</param>
/// <param name="WingBase">Main colour of the wings and tail surfaces.</param>
/// <param name="WingTip">Wing and fin tips.</param>
public sealed record Livery(string Name, LiveryPattern Pattern, Color Base, Color Belly, Color Stripe, Color Accent, Color WingBase, Color WingTip);
