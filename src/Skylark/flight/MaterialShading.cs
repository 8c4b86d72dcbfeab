using Skylark.Engine;

namespace Skylark.Flight;

/// <summary>
/// What a shader decides in this renderer: lit or unlit, and the colour added on top. Giving a
/// material a shading changes that material, so every object sharing it changes too.
/// </summary>
public sealed record MaterialShading(bool Unlit, Color Emission);
