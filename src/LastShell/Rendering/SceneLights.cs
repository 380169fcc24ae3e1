/*
 * Turns the gathered lights and flashes into the parallel arrays LitShader.SetLights takes, with
 * positions in render space and ambient lights summed apart. Gather must run after
 * SceneContents.Gather in the same frame.
 */
using System.Numerics;
using LastShell.Engine.Rendering;

namespace LastShell.Desktop.Rendering;

/// <summary>The lights handed to the shader this frame: the scene's own, the glow of running flashes, or a plain default.</summary>
public sealed class SceneLights
{
    private static readonly Vector3 DefaultAmbient = new(0.45f);
    private readonly Vector3[] _positions = new Vector3[LitShader.MaxLights];
    private readonly Vector3[] _colors = new Vector3[LitShader.MaxLights];
    private readonly float[] _ranges = new float[LitShader.MaxLights];

    public int Count { get; private set; }
    public Vector3 Ambient { get; private set; }
    /// <summary>
    /// The spans are views of arrays the next Gather overwrites, so use them before then.
    /// </summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> Colors => _colors.AsSpan(0, Count);
    public ReadOnlySpan<float> Ranges => _ranges.AsSpan(0, Count);

    public void Gather(SceneContents scene, Vector3 cameraPosition)
    {
        Count = 0;
        Ambient = Vector3.Zero;
        foreach (var light in scene.Lights)
        {
            var color = new Vector3(light.LightColor.R, light.LightColor.G, light.LightColor.B) * light.Intensity;
            if (light.Kind == LightKind.Ambient) Ambient += color;
            else Add(light.Transform.Position, color, light.Range);
        }
        // A scene without lights still shows its shapes, lit from the eye.
        if (scene.Lights.Count == 0)
        {
            // Chosen by the scene's list, not by Count: a scene with only an ambient light does
            // not get this.
            Ambient = DefaultAmbient;
            Add(cameraPosition, Vector3.One * 0.7f, 60f);
        }
        foreach (var flash in scene.Flashes)
        {
            // The glow fades linearly: progress 0.25 leaves 0.75, for a strength of 1.6 * 0.75 =
            // 1.2.
            float fade = 1f - (flash.Progress ?? 1f);
            Add(flash.Transform.Position, new Vector3(flash.FlashColor.R, flash.FlashColor.G, flash.FlashColor.B) * 1.6f * fade, flash.Size * 10f);
        }
    }

    private void Add(Vector3 scenePosition, Vector3 color, float range)
    {
        // Slots go first come, first served, so flashes only get those the scene's own lights
        // leave free.
        if (Count == LitShader.MaxLights || range <= 0) return;
        _positions[Count] = SceneSpace.ToRender(scenePosition);
        _colors[Count] = color;
        _ranges[Count] = range;
        Count++;
    }
}
