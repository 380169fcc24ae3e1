using System.Numerics;
using LastShell.Engine.Rendering;
using Raylib_cs;
using Color = LastShell.Engine.Rendering.Color;

namespace LastShell.Desktop.Rendering;

/// <summary>
/// Bursts of running particle flashes: a soft glow and a hot core growing and fading, sparks flying out, all added
/// onto the picture over whatever is in front, as glare is; the flash often starts inside the object that fires it.
/// </summary>
public sealed class FlashPass
{
    private const int SparkCount = 16;
    private readonly LitShader _shader;
    private readonly MeshLibrary _meshes;
    private readonly Vector3[] _sparkDirections = new Vector3[SparkCount];

    public FlashPass(LitShader shader, MeshLibrary meshes)
    {
        _shader = shader;
        _meshes = meshes;
        // Spread evenly over a sphere along a golden-angle spiral.
        for (int i = 0; i < SparkCount; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / SparkCount;
            float r = MathF.Sqrt(1f - y * y);
            float a = i * 2.39996f;
            _sparkDirections[i] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
    }

    public void Draw(List<ParticleFlash> flashes)
    {
        if (flashes.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthTest();
        var sphere = _meshes[PrimitiveMesh.Sphere];
        foreach (var flash in flashes)
        {
            float t = flash.Progress ?? 1f;
            float fade = 1f - t;
            var centre = flash.Transform.Position;
            var hot = Color.Lerp(flash.FlashColor, Color.White, 0.55f);

            _shader.SetSurface(flash.FlashColor.ToRaylib(fade * fade), 0f, SurfaceKind.Glow);
            Raylib.DrawMesh(sphere, _shader.Material, Ball(centre, flash.Size * (0.6f + 1.1f * t)));
            _shader.SetSurface(hot.ToRaylib(fade), 0f, SurfaceKind.Glow);
            Raylib.DrawMesh(sphere, _shader.Material, Ball(centre, flash.Size * 0.45f * fade));

            float reach = flash.Size * (0.3f + 1.5f * t);
            float sparkSize = flash.Size * 0.11f * (1f - 0.5f * t);
            for (int i = 0; i < SparkCount; i++)
                Raylib.DrawMesh(sphere, _shader.Material, Ball(centre + _sparkDirections[i] * reach, sparkSize));
        }
        Rlgl.EnableDepthTest();
        Raylib.EndBlendMode();
    }

    private static Matrix4x4 Ball(Vector3 scenePosition, float diameter) =>
        SceneSpace.ToRender(Matrix4x4.CreateScale(diameter) * Matrix4x4.CreateTranslation(scenePosition));
}
