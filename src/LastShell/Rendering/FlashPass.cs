using System.Numerics;
using LastShell.Engine.Rendering;
using Raylib_cs;
using Color = LastShell.Engine.Rendering.Color;

namespace LastShell.Rendering;

/// <summary>Bursts of running particle flashes: a glowing core and sparks flying out, growing and fading, added onto the scene.</summary>
public sealed class FlashPass
{
    private const int SparkCount = 14;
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
        Rlgl.DisableDepthMask();
        var sphere = _meshes[PrimitiveMesh.Sphere];
        foreach (var flash in flashes)
        {
            float t = flash.Progress ?? 1f;
            float fade = (1f - t) * (1f - t);
            var centre = flash.Transform.Position;
            _shader.SetSurface(flash.FlashColor.ToRaylib(fade), 0f, unlit: true);
            Raylib.DrawMesh(sphere, _shader.Material, Ball(centre, flash.Size * (0.35f + 0.9f * t)));
            _shader.SetSurface(Color.Lerp(flash.FlashColor, Color.White, 0.6f).ToRaylib(fade), 0f, unlit: true);
            Raylib.DrawMesh(sphere, _shader.Material, Ball(centre, flash.Size * 0.3f * (1f - t)));
            float reach = flash.Size * (0.25f + 1.4f * t);
            float sparkSize = flash.Size * 0.12f * (1f - 0.7f * t);
            foreach (var direction in _sparkDirections)
                Raylib.DrawMesh(sphere, _shader.Material, Ball(centre + direction * reach, sparkSize));
        }
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    private static Matrix4x4 Ball(Vector3 scenePosition, float diameter) =>
        SceneSpace.ToRender(Matrix4x4.CreateScale(diameter) * Matrix4x4.CreateTranslation(scenePosition));
}
