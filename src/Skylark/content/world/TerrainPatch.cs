using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Content.World;

/// <summary>
/// One square of the island's ground, ready to draw at any of its detail levels: level 0 is
/// the full grid (the same triangles the collider has), each further level takes every second
/// corner of the one before. <see cref="Errors"/> says how far, at most, a level's surface
/// strays from level 0 inside the square, which is what decides the level from the camera's
/// distance (<see cref="TerrainDetail"/>). Every level hangs a skirt from its edges, deeper than
/// any neighbour's error, so squares drawn at different levels never show a crack between them.
/// </summary>
public sealed class TerrainPatch
{
    public TerrainPatch(string name, int column, int row, Mesh[] levels, float[] errors, float skirtDepth, Vector3 min, Vector3 max)
    {
        Name = name;
        Column = column;
        Row = row;
        Levels = levels;
        Errors = errors;
        SkirtDepth = skirtDepth;
        Min = min;
        Max = max;
    }

    public string Name { get; }
    /// <summary>Position in the grid of patches (x, then z).</summary>
    public int Column { get; }
    public int Row { get; }
    /// <summary>The meshes from full detail (0) to coarsest.</summary>
    public Mesh[] Levels { get; }
    /// <summary>Largest height difference, metres, between each level and level 0 (0 for level 0 itself).</summary>
    public float[] Errors { get; }
    /// <summary>How far the skirt hangs below the patch's edge, metres.</summary>
    public float SkirtDepth { get; }
    /// <summary>World box around the patch's ground (skirts left out).</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }

    /// <summary>Blocks along each side of a patch, each with its own error and box.</summary>
    public const int BlocksPerSide = 4;

    /// <summary>
    /// The patch cut into <see cref="BlocksPerSide"/>² blocks (x first, then z), each with each
    /// level's largest error inside it and the box round every level's surface there: a big
    /// error in the far corner of a near patch is measured from where it is, not from the
    /// patch's nearest edge. Empty: the patch is measured as a whole.
    /// </summary>
    public TerrainBlock[] Blocks { get; init; } = [];
}

/// <summary>A block of a <see cref="TerrainPatch"/>: its box and, per level, the largest error inside it (metres).</summary>
public struct TerrainBlock
{
    public Vector3 Min, Max;
    public float[] Errors;
}

/// <summary>
/// Up to 2 × 2 neighbouring patches (<see cref="Members"/>, indices into the patch list) with
/// their coarse levels merged into one mesh each: when every member is drawn at the same
/// coarse level, the group draws them in one go. Far ground is mostly such small patches,
/// and each draw of one costs more than its few triangles.
/// </summary>
public sealed class TerrainPatchGroup
{
    public TerrainPatchGroup(string name, int[] members, Mesh?[] levels)
    {
        Name = name;
        Members = members;
        Levels = levels;
    }

    public string Name { get; }
    public int[] Members { get; }
    /// <summary>Per level, the members' meshes of that level merged; null at the levels that are drawn patch by patch.</summary>
    public Mesh?[] Levels { get; }
}
