using System.Numerics;
using Skylark.Engine;
using Skylark.Content.World;
using Skylark.Engine.Rendering;

namespace Skylark.Content;

/// <summary>
/// The hangar round the garage's display stand: a tiled concrete floor with painted safety
/// lines, ribbed steel walls with a big sliding door and a band of windows, a roof on trusses
/// with hanging lamps, and the clutter of a working hangar (tool cabinets, a workbench, drums,
/// crates, a tow tractor). Closed on every side the camera sees, so it reads the same in every
/// weather: the sky and the fog of the flight never show through.
/// </summary>
/// <remarks>
/// PERF: everything is merged once into two meshes, the shell and the glowing lamps and
/// windows, so the whole hangar costs two draws (software GL pays for every draw). The meshes
/// are made on first use and shared by every later opening of the garage. Nothing in the
/// hangar moves and its light never changes, so the shell is lit once here, the garage's sun,
/// fair-weather ambient and both lamps baked into its vertex colours, and drawn unlit: no
/// per-vertex lamp loop (a software vertex shader's dearest part) and no fog per pixel, which
/// starts hundreds of metres beyond the far wall anyway.
/// </remarks>
public static class GarageHangar
{
    /// <summary>Half the hangar's inner width and depth, metres; the stand stands at its centre.</summary>
    public const float HalfSize = 32f;

    /// <summary>Height of the walls and of the roof over the floor, metres.</summary>
    public const float Height = 16f;

    /// <summary>The floor's top, a step below the stand's top (the planes stand at height 0).</summary>
    public const float FloorY = -0.5f;

    private static readonly Lazy<(Mesh[] Shell, Mesh[] Glow)> Meshes = new(Make);

    /// <summary>The two warm lamps over the stand, in the hangar's own frame.</summary>
    public static readonly Vector3[] LampPositions = [new(-7f, 11f, -5f), new(8f, 11f, 4f)];
    public static readonly Color LampColor = new(1f, 0.93f, 0.8f);
    public const float LampIntensity = 0.9f, LampRange = 30f;

    private static readonly Color Concrete = Color.FromBytes(128, 132, 138), ConcreteDark = Color.FromBytes(116, 120, 127);
    private static readonly Color Wall = Color.FromBytes(178, 188, 198), Rib = Color.FromBytes(146, 158, 172), Skirting = Color.FromBytes(74, 86, 104);
    private static readonly Color Steel = Color.FromBytes(92, 104, 124), Roof = Color.FromBytes(88, 94, 106), Door = Color.FromBytes(208, 214, 220);
    private static readonly Color Brand = Color.FromBytes(40, 110, 210), Safety = Color.FromBytes(240, 190, 30), Ink = Color.FromBytes(34, 36, 40);
    private static readonly Color Lamp = Color.FromBytes(255, 246, 222), Window = Color.FromBytes(200, 226, 248);

    /// <summary>Builds the hangar under <paramref name="site"/>, with its lamps' light on the stand.</summary>
    public static SceneObject Build(SceneObject site)
    {
        var root = new SceneObject("GarageHangar", site);
        var (shell, glow) = Meshes.Value;
        // The shell's vertex colours already hold its light (see Bake).
        var lit = new Material("GarageHangar", Color.White) { FlatShading = true, Unlit = true };
        var bright = new Material("GarageHangarLamps", Color.White) { Unlit = true };
        for (int i = 0; i < shell.Length; i++) Renderer(root, $"GarageHangarShell[{i}]", shell[i], lit);
        for (int i = 0; i < glow.Length; i++) Renderer(root, $"GarageHangarLamps[{i}]", glow[i], bright);

        // Two warm lamps over the stand give the plane its highlights.
        foreach (var (name, at) in new[] { ("GarageLampLeft", LampPositions[0]), ("GarageLampRight", LampPositions[1]) })
        {
            var o = SceneObject.Create(name, at, root);
            var l = o.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Color = LampColor;
            l.Intensity = LampIntensity;
            l.Range = LampRange;
        }
        return root;
    }

    private static void Renderer(SceneObject root, string name, Mesh mesh, Material material)
    {
        var mr = new SceneObject(name, root).AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
    }

    private static (Mesh[], Mesh[]) Make()
    {
        var shell = new List<MeshPart>();
        var glow = new List<MeshPart>();
        var box = MeshBuilder.Box(Vector3.One);
        var drum = MeshBuilder.Cylinder(0.5f, 1f, 12, flat: true);
        void Box(List<MeshPart> into, Vector3 centre, Vector3 size, Color c, float yaw = 0f) =>
            into.Add(new MeshPart(box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre), c));
        // Paint and slabs on the floor: thin boxes, whose faces shade evenly under the lamps.
        void Paint(Vector3 centre, float sizeX, float sizeZ, Color c, float yaw = 0f) =>
            Box(shell, centre - new Vector3(0, 0.02f, 0), new Vector3(sizeX, 0.04f, sizeZ), c, yaw);
        void Drum(Vector3 baseCentre, float radius, float height, Color c) =>
            shell.Add(new MeshPart(drum, Matrix4x4.CreateScale(radius * 2f, height, radius * 2f) * Matrix4x4.CreateTranslation(baseCentre + new Vector3(0, height * 0.5f, 0)), c));

        const float s = HalfSize, h = Height, f = FloorY;

        // Floor: concrete slabs in two tones, a yellow ring round the stand, the lane out to the door behind the camera.
        for (int ix = 0; ix < 8; ix++)
            for (int iz = 0; iz < 8; iz++)
                Paint(new Vector3(-s + 4f + ix * 8f, f, -s + 4f + iz * 8f), 8f, 8f, (ix + iz) % 2 == 0 ? Concrete : ConcreteDark);
        for (int i = 0; i < 28; i++)
        {
            float a = i * MathF.Tau / 28f;
            Paint(new Vector3(MathF.Cos(a) * 11.5f, f + 0.02f, MathF.Sin(a) * 11.5f), 0.35f, 1.6f, Safety, -a * 180f / MathF.PI);
        }
        foreach (float x in new[] { -6f, 6f }) Paint(new Vector3(x, f + 0.02f, -s / 2f - 6f), 0.3f, s - 12f, Safety);
        // Hatched keep-clear strip along the back wall.
        Paint(new Vector3(0, f + 0.02f, s - 1.2f), 2f * s, 1.4f, Ink);
        for (float x = -s + 1f; x < s; x += 2f) Paint(new Vector3(x, f + 0.04f, s - 1.2f), 0.7f, 1.4f, Safety, 30f);

        // Walls: panels with ribs every 4 m, a dark skirting, steel columns every 8 m.
        Box(shell, new Vector3(0, f + h / 2f, s + 0.2f), new Vector3(2f * s + 0.8f, h, 0.4f), Wall);
        foreach (float side in new[] { -1f, 1f })
        {
            Box(shell, new Vector3(side * (s + 0.2f), f + h / 2f, 0), new Vector3(0.4f, h, 2f * s + 0.8f), Wall);
            Box(shell, new Vector3(side * (s - 0.15f), f + 1.1f, 0), new Vector3(0.3f, 2.2f, 2f * s), Skirting);
            for (float z = -s + 4f; z < s; z += 4f) Box(shell, new Vector3(side * (s - 0.1f), f + h / 2f, z), new Vector3(0.2f, h, 0.3f), Rib);
            for (float z = -s + 8f; z < s; z += 8f) Box(shell, new Vector3(side * (s - 0.5f), f + h / 2f, z), new Vector3(0.8f, h, 0.8f), Steel);
            // A band of windows high on each side wall.
            for (float z = -s + 6f; z < s - 2f; z += 8f) Box(glow, new Vector3(side * (s - 0.12f), f + 12.5f, z), new Vector3(0.1f, 1.8f, 5f), Window);
        }
        Box(shell, new Vector3(0, f + 1.1f, s - 0.15f), new Vector3(2f * s, 2.2f, 0.3f), Skirting);
        for (float x = -s + 4f; x < s; x += 4f)
            if (MathF.Abs(x) > 15.5f) Box(shell, new Vector3(x, f + h / 2f, s - 0.1f), new Vector3(0.3f, h, 0.2f), Rib);
        foreach (float x in new[] { -s + 0.5f, -16f, 16f, s - 0.5f }) Box(shell, new Vector3(x, f + h / 2f, s - 0.5f), new Vector3(0.8f, h, 0.8f), Steel);

        // The sliding door in the back wall: four leaves on a track, a blue band across them, windows above.
        for (int i = 0; i < 4; i++)
        {
            float x = -11.25f + i * 7.5f;
            Box(shell, new Vector3(x, f + 5.5f, s - 0.2f), new Vector3(7.3f, 11f, 0.3f), Door);
            Box(shell, new Vector3(x, f + 2.4f, s - 0.4f), new Vector3(7.3f, 0.9f, 0.1f), Brand);
            Box(shell, new Vector3(x, f + 3.3f, s - 0.4f), new Vector3(7.3f, 0.2f, 0.1f), Safety);
            for (int k = 0; k < 2; k++) Box(glow, new Vector3(x - 1.7f + k * 3.4f, f + 8.6f, s - 0.4f), new Vector3(2.6f, 1.3f, 0.08f), Window);
        }
        Box(shell, new Vector3(0, f + 11.3f, s - 0.45f), new Vector3(31f, 0.6f, 0.7f), Steel);
        for (float x = -s + 6f; x < s - 2f; x += 8f)
            if (MathF.Abs(x) > 15.5f) Box(glow, new Vector3(x, f + 12.5f, s - 0.12f), new Vector3(5f, 1.8f, 0.1f), Window);

        // Roof on trusses every 8 m, a lamp hanging under each truss.
        Box(shell, new Vector3(0, f + h + 0.2f, 0), new Vector3(2f * s + 0.8f, 0.4f, 2f * s + 0.8f), Roof);
        for (float z = -s + 8f; z < s; z += 8f)
        {
            Box(shell, new Vector3(0, f + h - 2.6f, z), new Vector3(2f * s, 0.45f, 0.45f), Steel);
            Box(shell, new Vector3(0, f + h - 0.3f, z), new Vector3(2f * s, 0.45f, 0.45f), Steel);
            for (float x = -s + 8f; x < s; x += 8f) Box(shell, new Vector3(x, f + h - 1.45f, z), new Vector3(0.2f, 2.3f, 0.2f), Steel);
            foreach (float x in new[] { -18f, -6f, 6f, 18f })
            {
                Box(shell, new Vector3(x, f + h - 3.3f, z), new Vector3(0.05f, 1f, 0.05f), Ink);
                Box(shell, new Vector3(x, f + h - 3.9f, z), new Vector3(2.6f, 0.35f, 1f), Ink);
                Box(glow, new Vector3(x, f + h - 4.1f, z), new Vector3(2.4f, 0.06f, 0.85f), Lamp);
            }
        }

        // Back left: red tool cabinets with their drawers, and a workbench.
        for (int i = 0; i < 3; i++)
        {
            float x = -26f + i * 1.9f;
            Box(shell, new Vector3(x, f + 1.1f, s - 2.6f), new Vector3(1.8f, 2.2f, 0.8f), Color.FromBytes(200, 40, 36));
            for (int k = 0; k < 5; k++) Box(shell, new Vector3(x, f + 0.4f + k * 0.38f, s - 3.02f), new Vector3(1.6f, 0.05f, 0.04f), Ink);
        }
        Box(shell, new Vector3(-18f, f + 0.95f, s - 2.8f), new Vector3(4.4f, 0.15f, 1.3f), Color.FromBytes(150, 104, 62));
        foreach (float dx in new[] { -2f, 2f }) Box(shell, new Vector3(-18f + dx, f + 0.45f, s - 2.8f), new Vector3(0.12f, 0.9f, 1.1f), Steel);
        Box(shell, new Vector3(-18.8f, f + 1.2f, s - 3f), new Vector3(0.6f, 0.35f, 0.4f), Brand);

        // Back right: oil drums and stacked crates.
        var drums = new[] { (22f, 28.6f), (23.1f, 28.4f), (24.2f, 28.7f), (22.5f, 27.4f), (23.7f, 27.3f) };
        for (int i = 0; i < drums.Length; i++)
            Drum(new Vector3(drums[i].Item1, f, drums[i].Item2), 0.48f, 1.3f, i % 2 == 0 ? Brand : Color.FromBytes(230, 120, 30));
        var crate = Color.FromBytes(170, 122, 70);
        Box(shell, new Vector3(27.5f, f + 0.8f, 26f), new Vector3(1.6f, 1.6f, 1.6f), crate, 8f);
        Box(shell, new Vector3(27.3f, f + 0.8f, 23.9f), new Vector3(1.6f, 1.6f, 1.6f), Color.Lerp(crate, Ink, 0.15f), -5f);
        Box(shell, new Vector3(27.4f, f + 2.4f, 25f), new Vector3(1.5f, 1.5f, 1.5f), Color.Lerp(crate, Color.White, 0.1f), 20f);

        // A tow tractor parked beside the stand.
        var tractor = new Vector3(14.5f, f, 9f);
        Box(shell, tractor + new Vector3(0, 0.75f, 0), new Vector3(1.6f, 0.8f, 2.6f), Safety, -25f);
        Box(shell, tractor + new Vector3(0.25f, 1.55f, 0.45f), new Vector3(1.1f, 0.8f, 1f), Color.Lerp(Safety, Ink, 0.25f), -25f);
        var across = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromYawPitchRoll(-25f * MathF.PI / 180f, 0, 0));
        var along = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(-25f * MathF.PI / 180f, 0, 0));
        foreach (float a in new[] { -0.85f, 0.85f })
            foreach (float w in new[] { -0.9f, 0.9f })
                shell.Add(new MeshPart(drum, Matrix4x4.CreateScale(0.9f, 0.3f, 0.9f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f)
                    * Matrix4x4.CreateRotationY(-25f * MathF.PI / 180f) * Matrix4x4.CreateTranslation(tractor + across * w + along * a + new Vector3(0, 0.45f, 0)), Ink));

        // A fire extinguisher on the left wall.
        Drum(new Vector3(-s + 0.5f, f + 0.3f, 6f), 0.18f, 0.8f, Color.FromBytes(210, 30, 30));

        var lit = MeshBuilder.Merge(shell, "GarageHangarShell");
        for (int i = 0; i < lit.Length; i++) lit[i] = Bake(lit[i]);
        return (lit, MeshBuilder.Merge(glow, "GarageHangarLamps"));
    }

    /// <summary>
    /// The light the lit shader would give each vertex of <paramref name="mesh"/> (in the
    /// hangar's frame) under the garage's sun, the fair-weather ambient and the two lamps,
    /// multiplied into its vertex colours. Same formula as the shader's, so the look holds.
    /// </summary>
    public static Mesh Bake(Mesh mesh)
    {
        var sun = Vector3.Normalize(WorldBuilder.SunHeading);
        var light = new BakeLight(sun, Rgb(WorldBuilder.SunColor) * WorldBuilder.SunIntensity,
            Rgb(WeatherLook.Sunny.AmbientColor) * WeatherLook.Sunny.AmbientIntensity);
        var lamp = Rgb(LampColor) * LampIntensity;
        var v = mesh.Vertices;
        var colors = new Color[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            // A degenerate normal (a sliver of a face) takes no directed light rather than going NaN.
            var n = mesh.Normals[i].LengthSquared() > 0 ? Vector3.Normalize(mesh.Normals[i]) : Vector3.Zero;
            var l = light.At(n);
            foreach (var p in LampPositions)
            {
                var d = p - v[i];
                float len = d.Length();
                float att = Math.Clamp(1f - len / LampRange, 0f, 1f);
                l += lamp * att * att * MathF.Max(Vector3.Dot(n, d / MathF.Max(len, 0.0001f)), 0f);
            }
            var c = mesh.Colors?[i] ?? Color.White;
            // As the GPU sees it: 8 bits a channel for the colour, then the light.
            colors[i] = new Color(c.R8 / 255f * l.X, c.G8 / 255f * l.Y, c.B8 / 255f * l.Z, c.A8 / 255f);
        }
        return new Mesh(mesh.Name, v, mesh.Indices, mesh.Normals, mesh.Uvs, colors);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
