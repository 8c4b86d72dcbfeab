using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.World;

/// <summary>
/// The few shapes the island's props are made of, each made once and placed many times
/// (scaled, turned and tinted) by the prop builders. Unit sizes, white, flat-shaded.
/// </summary>
internal static class PropShapes
{
    /// <summary>A 1 m cube centred on the origin.</summary>
    public static readonly Mesh Cube = MeshBuilder.Box(Vector3.One, name: "PropCube");
    /// <summary>A gable roof 1 m wide (x), 1 m high and 1 m long (z), its eaves at y = 0.</summary>
    public static readonly Mesh Gable = GableRoof();
    public static readonly Mesh Cylinder8 = MeshBuilder.Cylinder(0.5f, 1f, 8, name: "PropCylinder");
    public static readonly Mesh Cone4 = MeshBuilder.Cone(0.5f, 1f, 4, name: "PropSpire");
    public static readonly Mesh Cone8 = MeshBuilder.Cone(0.5f, 1f, 8, name: "PropCone");
    public static readonly Mesh Rock = MeshBuilder.Sphere(0.5f, 5, 3, name: "PropRock");

    private static Mesh GableRoof()
    {
        // Two slopes and two gable ends, each face its own corners so it shades as one facet.
        var a = new Vector3(-0.5f, 0, -0.5f); var b = new Vector3(0.5f, 0, -0.5f);
        var c = new Vector3(0.5f, 0, 0.5f); var d = new Vector3(-0.5f, 0, 0.5f);
        var r0 = new Vector3(0, 1, -0.5f); var r1 = new Vector3(0, 1, 0.5f);
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var idx = new List<int>();
        void Face(Vector3 centreOut, params Vector3[] corners)
        {
            var n = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
            bool flip = Vector3.Dot(n, centreOut) < 0;
            if (flip) n = -n;
            int start = pos.Count;
            foreach (var p in corners) { pos.Add(p); nor.Add(n); }
            for (int i = 1; i + 1 < corners.Length; i++)
            {
                idx.Add(start);
                if (flip) { idx.Add(start + i + 1); idx.Add(start + i); }
                else { idx.Add(start + i); idx.Add(start + i + 1); }
            }
        }
        Face(new Vector3(-1, 1, 0), a, r0, r1, d);
        Face(new Vector3(1, 1, 0), b, c, r1, r0);
        Face(new Vector3(0, 0, -1), a, b, r0);
        Face(new Vector3(0, 0, 1), c, d, r1);
        var col = new Color[pos.Count];
        Array.Fill(col, Color.White);
        return new Mesh("PropGable", pos.ToArray(), idx.ToArray(), nor.ToArray(), new Vector2[pos.Count], col);
    }
}
