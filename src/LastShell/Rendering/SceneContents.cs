/*
 * Walks the world's objects once per frame and sorts their active, enabled components by how they
 * are drawn. Each Gather empties and refills the same lists, so their contents hold only until the
 * next call. SceneLights then reads the lights and flashes, and SceneRenderer draws the rest,
 * reordering the transparent list in place.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;

namespace LastShell.Desktop.Rendering;

/// <summary>What of the scene is drawn this frame, gathered into lists that are reused from frame to frame.</summary>
public sealed class SceneContents
{
    public List<MeshRenderer> Opaque { get; } = new();
    public List<MeshRenderer> Transparent { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<Outline> Outlines { get; } = new();
    public List<ParticleFlash> Flashes { get; } = new();

    public void Gather(World world)
    {
        // Clear keeps each list's capacity, so a scene of steady size allocates nothing here.
        Opaque.Clear();
        Transparent.Clear();
        Lights.Clear();
        Outlines.Clear();
        Flashes.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy) continue;
            var components = obj.Components;
            for (int c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (!component.IsActiveAndEnabled) continue;
                switch (component)
                {
                    case MeshRenderer renderer when renderer.Material.Color.A >= 1f:
                        Opaque.Add(renderer);
                        break;
                    // Reached only for alpha below 1, so 0.5 lands here, while a mesh with alpha 0
                    // matches no case and is not drawn.
                    case MeshRenderer renderer when renderer.Material.Color.A > 0f:
                        Transparent.Add(renderer);
                        break;
                    case Light light:
                        Lights.Add(light);
                        break;
                    case Outline outline:
                        Outlines.Add(outline);
                        break;
                    // A null progress means the flash is not running.
                    case ParticleFlash flash when flash.Progress is not null:
                        Flashes.Add(flash);
                        break;
                }
            }
        }
    }
}
