using System.Numerics;
using LastShell.Desktop.Window;
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using LastShell.Engine.Ui;
using Raylib_cs;

namespace LastShell.Desktop.Rendering;

/// <summary>Draws the 3D scene from the main camera into the letterboxed view: opaque meshes, outlines, see-through meshes, flashes.</summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCameraBackground = new(8, 8, 10, 255);
    private readonly LitShader _shader = new();
    private readonly MeshLibrary _meshes = new();
    private readonly SceneContents _scene = new();
    private readonly SceneLights _lights = new();
    private readonly FarthestFirst _farthestFirst = new();
    private readonly OutlinePass _outlines;
    private readonly FlashPass _flashes;
    private readonly PicturePass _pictures;
    // Made once: a method group turned into a delegate every frame would allocate every frame.
    private readonly Action<ModelPicture, RenderTexture2D> _drawPicture;

    public SceneRenderer()
    {
        _outlines = new OutlinePass(_shader, _meshes);
        _flashes = new FlashPass(_shader, _meshes);
        _pictures = new PicturePass(_shader, _meshes);
        _drawPicture = _pictures.Draw;
    }

    /// <summary>The pictures of 3D models that images show, drawn with this renderer's meshes and shader.</summary>
    public PictureCache Pictures { get; } = new();

    /// <summary>Draws the pictures the images asked for since the last call; call it outside the 3D view and the widgets.</summary>
    public void DrawPendingPictures() => Pictures.DrawPending(_drawPicture);

    public void Draw(World world, Letterbox box)
    {
        var camera = world.FindObjectOfType<Camera>();
        Raylib.DrawRectangleRec(new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height),
            camera?.Background.ToRaylib() ?? NoCameraBackground);
        if (camera is null || box.Scale <= 0) return;

        _scene.Gather(world);
        var eye = camera.Transform.Position;
        _lights.Gather(_scene, eye);
        _shader.SetLights(_lights.Ambient, SceneSpace.ToRender(eye), _lights.Positions, _lights.Colors, _lights.Ranges);

        Begin(camera, box);
        foreach (var renderer in _scene.Opaque) DrawMesh(renderer);
        _outlines.Draw(_scene.Outlines);
        if (_scene.Transparent.Count > 0)
        {
            _farthestFirst.Eye = eye;
            _scene.Transparent.Sort(_farthestFirst);
            Rlgl.DisableDepthMask();
            foreach (var renderer in _scene.Transparent) DrawMesh(renderer);
            Rlgl.EnableDepthMask();
        }
        _flashes.Draw(_scene.Flashes);
        End();
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        _shader.SetSurface(renderer.Material.Color.ToRaylib(), renderer.Material.Emission, SurfaceKind.Lit);
        Raylib.DrawMesh(_meshes.For(renderer), _shader.Material, SceneSpace.ToRender(renderer.Transform.LocalToWorld));
    }

    /// <summary>Like BeginMode3D, but into the letterboxed part of the window with its 16:9 aspect and the camera's clip planes.</summary>
    private static void Begin(Camera camera, Letterbox box)
    {
        Rlgl.DrawRenderBatchActive();
        float toRender = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        int height = Raylib.GetRenderHeight();
        Rlgl.Viewport(
            (int)MathF.Round(box.OffsetX * toRender),
            (int)MathF.Round(height - (box.OffsetY + box.Height) * toRender),
            (int)MathF.Round(box.Width * toRender),
            (int)MathF.Round(box.Height * toRender));

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double near = Math.Max(1e-4, camera.Near);
        double top = near * Math.Tan(camera.FieldOfView * Math.PI / 360.0);
        double right = top * Canvas.Width / Canvas.Height;
        Rlgl.Frustum(-right, right, -top, top, near, Math.Max(near * 2, camera.Far));

        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var t = camera.Transform;
        var eye = SceneSpace.ToRender(t.Position);
        var target = SceneSpace.ToRender(t.Position + t.Forward);
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, target, SceneSpace.ToRender(t.Up)));
        Rlgl.EnableDepthTest();
    }

    private static void End()
    {
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        Pictures.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }

    /// <summary>Orders see-through meshes from the farthest to the nearest, so each blends over what lies behind it.</summary>
    private sealed class FarthestFirst : IComparer<MeshRenderer>
    {
        public Vector3 Eye;

        public int Compare(MeshRenderer? a, MeshRenderer? b) =>
            Vector3.DistanceSquared(b!.Transform.Position, Eye).CompareTo(Vector3.DistanceSquared(a!.Transform.Position, Eye));
    }
}
