/*
 * Loads the lighting shader from the program's embedded resources, looks up its uniforms once and
 * binds it to a material that callers pass to DrawMesh. SetLights is called once per view, then
 * SetSurface before the meshes it applies to. The colour travels in the material, while emission
 * and surface kind are uniforms sent only when they change. Construction needs an open Raylib
 * window, as it creates GPU objects.
 */
using System.Numerics;
using System.Reflection;
using Raylib_cs;

namespace LastShell.Desktop.Rendering;

/// <summary>Our lighting shader (per-pixel wrapped Lambert, distance falloff, a little specular) and the material that carries it.</summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// SceneLights sizes its arrays by this and PicturePass stops adding lights at it.
    /// </summary>
    public const int MaxLights = 8;

    private readonly int _ambient;
    private readonly int _viewPosition;
    private readonly int _lightCount;
    private readonly int _lightPosition;
    private readonly int _lightColor;
    private readonly int _lightRange;
    private readonly int _emission;
    private readonly int _surfaceKind;
    /// <summary>
    /// NaN equals nothing, so the first SetSurface uploads its emission whatever the value; the
    /// null kind below does the same.
    /// </summary>
    private float _lastEmission = float.NaN;
    private SurfaceKind? _lastKind;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Source("lit.vs.glsl"), Source("lit.fs.glsl"));
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lighting shader did not compile");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _lightPosition = Raylib.GetShaderLocation(Shader, "lightPosition");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _lightRange = Raylib.GetShaderLocation(Shader, "lightRange");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _surfaceKind = Raylib.GetShaderLocation(Shader, "surfaceKind");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    /// <summary>
    /// A field because Material is a struct: a property would hand out a copy, and its members
    /// could not be assigned.
    /// </summary>
    public Material Material;

    /// <summary>The scene's lights for this frame, positions in render space, colours already times intensity.</summary>
    public void SetLights(Vector3 ambient, Vector3 viewPosition, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges)
    {
        // Lights past the limit are dropped from the end. Colours and ranges need at least this
        // many entries, since the native calls below read through bare pointers.
        int count = Math.Min(MaxLights, positions.Length);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        // The zero count has been sent already, and pinning an empty span would give a null
        // pointer.
        if (count == 0) return;
        fixed (Vector3* p = positions) Raylib.SetShaderValueV(Shader, _lightPosition, p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = colors) Raylib.SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, count);
        fixed (float* r = ranges) Raylib.SetShaderValueV(Shader, _lightRange, r, ShaderUniformDataType.Float, count);
    }

    /// <summary>Sets the colour, self-light and kind of surface of the meshes drawn next.</summary>
    public void SetSurface(Color color, float emission, SurfaceKind kind)
    {
        // Maps points to native memory, so this write reaches every copy of the material; DrawMesh
        // reads the colour at each draw.
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        // A uniform keeps its value between draws, so an equal one need not be sent again. This
        // holds only while emission and kind are set nowhere but here.
        if (emission != _lastEmission)
        {
            _lastEmission = emission;
            Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);
        }
        if (kind != _lastKind)
        {
            _lastKind = kind;
            Raylib.SetShaderValue(Shader, _surfaceKind, (float)kind, ShaderUniformDataType.Float);
        }
    }

    private static string Source(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("LastShell.Shaders." + name)
            ?? throw new InvalidOperationException($"shader {name} is missing from the program");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        // The default material owns only its map array; the shader is ours to unload.
        Raylib.UnloadShader(Shader);
        // LoadMaterialDefault allocated the maps with Raylib's allocator, so they go back through
        // it.
        Raylib.MemFree(Material.Maps);
    }
}
