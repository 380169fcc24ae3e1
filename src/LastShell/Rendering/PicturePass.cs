/*
 * Renders one model at a time into a texture. Draw gathers the model's meshes and lights, encloses
 * the meshes in a sphere, backs the eye off until that sphere fits, sends the lights and then
 * draws. The lists are fields refilled by each call, so Bounds and Light depend on Gather having
 * run. The shader is left holding the picture's lights, so the next view must set its own.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using Raylib_cs;

namespace LastShell.Desktop.Rendering;

/// <summary>
/// Draws a model picture into its texture: the model's meshes framed by a camera looking along the picture's
/// direction, lit by the model's own lights or a key, a fill and a rim.
/// </summary>
public sealed class PicturePass(LitShader shader, MeshLibrary meshes)
{
    private static readonly Vector3 DefaultAmbient = new(0.32f);
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _colors = new();
    private readonly List<float> _ranges = new();

    public void Draw(ModelPicture picture, RenderTexture2D target)
    {
        _renderers.Clear();
        _lights.Clear();
        Gather(picture.Model, isRoot: true);
        var (centre, radius) = Bounds();
        var look = Vector3.Normalize(picture.ViewDirection);
        float aspect = picture.Width / (float)picture.Height;
        // Tangent of half the vertical field of view, narrowed for pictures taller than wide: 60
        // degrees gives 0.577 for a square, 0.289 at 100 by 200.
        float halfView = MathF.Tan(picture.FieldOfView * MathF.PI / 360f) * MathF.Min(1f, aspect);
        // At this distance the sphere's radius spans Fill of the half view: radius 1, half view
        // 0.577 and Fill 0.9 give 1.93. The first term keeps the eye outside the sphere.
        float distance = MathF.Max(radius * 1.05f, radius / (halfView * picture.Fill));
        var eye = centre - look * distance;
        Light(picture, eye, centre, radius, distance);

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(picture.Background.ToRaylib());
        // Shapes still batched must be drawn before the matrices change under them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The planes lie two radii either side of the centre, but near must stay positive:
        // distance 1.93 and radius 1 would give -0.07, so 0.01 is used.
        double near = Math.Max(0.01, distance - 2 * radius), far = distance + 2 * radius;
        double top = near * Math.Tan(picture.FieldOfView * Math.PI / 360.0);
        Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(SceneSpace.ToRender(eye), SceneSpace.ToRender(centre), Vector3.UnitY));
        Rlgl.EnableDepthTest();
        foreach (var renderer in _renderers)
        {
            shader.SetSurface(renderer.Material.Color.ToRaylib(), renderer.Material.Emission, SurfaceKind.Lit);
            Raylib.DrawMesh(meshes.For(renderer), shader.Material, SceneSpace.ToRender(renderer.Transform.LocalToWorld));
        }
        // Pops the projection pushed above and turns the depth test off, so it pairs with this
        // hand-made setup although BeginMode3D was not called.
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>The model's own meshes and lights: the root even while inactive, below it only what is active.</summary>
    private void Gather(GameObject obj, bool isRoot)
    {
        // Tests ActiveSelf, not ActiveInHierarchy, because under an inactive root no child counts
        // as active in the hierarchy.
        if (!isRoot && !obj.ActiveSelf) return;
        foreach (var component in obj.Components)
        {
            if (!component.Enabled) continue;
            // Fully transparent meshes are left out here, so they do not widen the framing either.
            if (component is MeshRenderer { Material.Color.A: > 0 } renderer) _renderers.Add(renderer);
            else if (component is Light light) _lights.Add(light);
        }
        foreach (var child in obj.Transform.Children) Gather(child.GameObject, isRoot: false);
    }

    /// <summary>The centre and half-diagonal of the box holding every mesh's unit bounds.</summary>
    private (Vector3 Centre, float Radius) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in _renderers)
        {
            var size = renderer.Shape?.Size ?? Vector3.One;
            var world = renderer.Transform.LocalToWorld;
            for (int corner = 0; corner < 8; corner++)
            {
                // The three bits of the corner number choose the sides: corner 5, binary 101, is
                // (0.5, -0.5, 0.5) before scaling by the size.
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f) * size;
                var p = Vector3.Transform(local, world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // Without meshes min and max still hold their inverted start values, so a unit sphere at
        // the origin stands in.
        if (_renderers.Count == 0) return (Vector3.Zero, 1f);
        return ((min + max) / 2, MathF.Max(0.01f, (max - min).Length() / 2));
    }

    private void Light(ModelPicture picture, Vector3 eye, Vector3 centre, float radius, float distance)
    {
        _positions.Clear();
        _colors.Clear();
        _ranges.Clear();
        var ambient = Vector3.Zero;
        foreach (var light in _lights)
        {
            var color = new Vector3(light.LightColor.R, light.LightColor.G, light.LightColor.B) * light.Intensity;
            if (light.Kind == LightKind.Ambient) ambient += color;
            else Add(light.Transform.Position, color, light.Range);
        }
        // Any light of the model's own, even a lone ambient one, switches the default set off.
        if (_lights.Count == 0)
        {
            ambient = DefaultAmbient;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, centre - eye));
            float reach = distance * 3;
            // Key from above left of the eye, then fill from its right and rim from behind and
            // above the model. Offsets and reach grow with the model, so large and small ones are
            // lit alike.
            Add(eye + (Vector3.UnitY * 1.2f - right * 0.9f) * distance * 0.6f, new Vector3(1.05f, 0.98f, 0.9f), reach);
            Add(eye + right * distance * 0.7f, new Vector3(0.35f, 0.4f, 0.5f), reach);
            Add(centre + (centre - eye) * 0.8f + Vector3.UnitY * radius * 2, new Vector3(0.6f, 0.55f, 0.5f), reach);
        }
        shader.SetLights(ambient, SceneSpace.ToRender(eye), _positions.ToArray(), _colors.ToArray(), _ranges.ToArray());
    }

    private void Add(Vector3 at, Vector3 color, float range)
    {
        if (_positions.Count == LitShader.MaxLights) return;
        _positions.Add(SceneSpace.ToRender(at));
        _colors.Add(color);
        _ranges.Add(range);
    }
}
