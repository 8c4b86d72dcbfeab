/*
 * Compiles a vertex and fragment source pair through raylib, looks up the uniform locations once
 * in the constructor, and then uploads lighting and emission values through them. SetFrame sends
 * the whole lighting state on each call, while SetEmission remembers its last value and skips
 * repeats. A location of −1 means the shader lacks that uniform, and the upload is skipped, so one
 * class serves shaders that use different subsets.
 */
using System.Numerics;
using Raylib_cs;

namespace Skylark.Engine.Rendering;

/// <summary>A compiled shader and the uniform locations the renderer sets on it.</summary>
internal sealed unsafe class ShaderProgram
{
    /// <summary>
    /// A mat4 attribute takes four consecutive locations, so the instance matrix fills 10 to 13.
    /// The vertex source has to place it there, since nothing here binds it by name.
    /// </summary>
    public const int InstanceAttributeLocation = 10;

    public readonly Shader Shader;
    public readonly bool Instanced;
    private readonly int _emission, _sunDirection, _sunColor, _ambient, _viewPos, _fogParams, _fogColor;
    private readonly int _pointCount, _pointPosition, _pointColor, _pointRange;
    /// <summary>
    /// NaN compares unequal to every value, so the first SetEmission call gets past the equality
    /// test, even for black.
    /// </summary>
    private Vector3 _lastEmission = new(float.NaN);

    public ShaderProgram(string vertex, string fragment, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Instanced = instanced;
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        // raylib 5.5 feeds instance matrices to the attribute at the "model matrix" slot.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceAttributeLocation;
        _emission = Loc("emission");
        _sunDirection = Loc("sunDirection");
        _sunColor = Loc("sunColor");
        _ambient = Loc("ambientColor");
        _viewPos = Loc("viewPos");
        _fogParams = Loc("fogParams");
        _fogColor = Loc("fogColor");
        _pointCount = Loc("pointCount");
        _pointPosition = Loc("pointPosition");
        _pointColor = Loc("pointColor");
        _pointRange = Loc("pointRange");
    }

    /// <summary>False when the driver rejected the source (raylib then hands back its default shader).</summary>
    public bool Valid { get; }

    public int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public int AttributeLoc(string name) => Raylib.GetShaderLocationAttrib(Shader, name);

    /// <summary>Where raylib put one of its standard uniforms (mvp, matModel, colDiffuse...), −1 when the shader lacks it.</summary>
    public int StandardLoc(ShaderLocationIndex which) => Shader.Locs[(int)which];

    public void SetFrame(FrameLighting l)
    {
        Set(_sunDirection, l.SunDirection);
        Set(_sunColor, l.SunColor);
        Set(_ambient, l.Ambient);
        Set(_viewPos, l.ViewPosition);
        if (_fogParams >= 0) Raylib.SetShaderValue(Shader, _fogParams, l.FogParams, ShaderUniformDataType.Vec4);
        Set(_fogColor, l.FogColor);
        if (_pointCount >= 0) Raylib.SetShaderValue(Shader, _pointCount, l.PointCount, ShaderUniformDataType.Int);
        // With no point lights only the zero count is sent, and the arrays keep their earlier
        // contents on the GPU.
        if (l.PointCount > 0)
        {
            // The raw pointer carries no length, so each array must hold at least PointCount
            // entries: a count of 3 reads nine floats here.
            fixed (Vector3* p = l.PointPositions) if (_pointPosition >= 0) Raylib.SetShaderValueV(Shader, _pointPosition, p, ShaderUniformDataType.Vec3, l.PointCount);
            fixed (Vector3* p = l.PointColors) if (_pointColor >= 0) Raylib.SetShaderValueV(Shader, _pointColor, p, ShaderUniformDataType.Vec3, l.PointCount);
            fixed (float* p = l.PointRanges) if (_pointRange >= 0) Raylib.SetShaderValueV(Shader, _pointRange, p, ShaderUniformDataType.Float, l.PointCount);
        }
    }

    public void SetEmission(Vector3 e)
    {
        if (_emission < 0 || e == _lastEmission) return;
        // The cache stays right only while emission is set through this method, because the
        // uniform keeps its value in the program between draws.
        _lastEmission = e;
        Set(_emission, e);
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Unload()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
