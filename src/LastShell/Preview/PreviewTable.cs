/*
 * Builds a fixed scene of objects and a canvas that exercises lights, primitive meshes, an
 * outline, transparency and widgets together. Build places the camera, lights and shapes first,
 * then hands the ball's flash to BuildCanvas, which ties it to the button's click. Label makes
 * each piece of text as a child of the canvas or of another widget.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using LastShell.Engine.Ui;

namespace LastShell.Desktop.Preview;

/// <summary>A table top under a warm lamp with a ball, a shell, a glass box, and a canvas; the button sets off a flash on the ball.</summary>
public static class PreviewTable
{
    public static void Build()
    {
        var camera = new GameObject("Camera");
        // From 3.4 up and 5.2 back, a pitch of 32 degrees meets the table top at about z = 0.24
        // (3.4 / tan 32° is 5.44), close to its middle.
        camera.Transform.LocalPosition = new Vector3(0f, 3.4f, -5.2f);
        camera.Transform.LocalEulerAngles = new Vector3(32f, 0f, 0f);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.Background = new Color(0.06f, 0.06f, 0.08f);
        });

        PreviewScenes.Light("Ambient", LightKind.Ambient, Vector3.Zero, new Color(0.55f, 0.6f, 0.75f), 0.35f);
        PreviewScenes.Light("Lamp", LightKind.Point, new Vector3(0.5f, 3.5f, 0.2f), new Color(1f, 0.85f, 0.65f), 1.4f, 12f);
        PreviewScenes.Light("Fill", LightKind.Point, new Vector3(-4f, 2f, -3f), new Color(0.5f, 0.6f, 1f), 0.5f, 10f);

        // The centre lies half the thickness below zero, so the top is at y = 0. Shapes that stand
        // on it are raised by half their height, as the ball is: 0.4 for a size of 0.8.
        PreviewScenes.Shape("Table", PrimitiveMesh.Box, new Vector3(0f, -0.15f, 0f), new Vector3(7f, 0.3f, 4.4f), new Color(0.42f, 0.26f, 0.15f));
        // Lifted by a hair, since two surfaces at the same height would flicker through each
        // other.
        PreviewScenes.Shape("Felt", PrimitiveMesh.Plane, new Vector3(0f, 0.001f, 0f), new Vector3(6.4f, 1f, 3.8f), new Color(0.12f, 0.36f, 0.22f));
        var ball = PreviewScenes.Shape("Ball", PrimitiveMesh.Sphere, new Vector3(-1.4f, 0.4f, 0.4f), new Vector3(0.8f), new Color(0.85f, 0.2f, 0.15f));
        var flash = ball.AddComponent<ParticleFlash>(f => f.Size = 0.9f);

        var shell = PreviewScenes.Shape("Shell", PrimitiveMesh.Cylinder, new Vector3(0.4f, 0.45f, -0.3f), new Vector3(0.35f, 0.9f, 0.35f), new Color(0.75f, 0.12f, 0.1f));
        // As a child of the shell it takes on the shell's scale: the width is 1.08 × 0.35 = 0.378,
        // just wider than the shell, and the height 0.18 × 0.9 = 0.162. Changing the shell's size
        // changes this too.
        PreviewScenes.Shape("Brass", PrimitiveMesh.Cylinder, new Vector3(0f, -0.45f, 0f), new Vector3(1.08f, 0.18f, 1.08f), new Color(0.85f, 0.65f, 0.25f), shell);
        shell.AddComponent<Outline>();

        PreviewScenes.Shape("Figure", PrimitiveMesh.Capsule, new Vector3(1.9f, 0.8f, 0.9f), new Vector3(0.8f, 1.6f, 0.8f), new Color(0.6f, 0.62f, 0.68f));
        // The fourth colour value, 0.35, is the alpha that makes the box see-through.
        PreviewScenes.Shape("Glass", PrimitiveMesh.Box, new Vector3(-0.4f, 0.35f, -1.1f), new Vector3(0.7f), new Color(0.6f, 0.85f, 1f, 0.35f));

        BuildCanvas(flash);
    }

    private static void BuildCanvas(ParticleFlash flash)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Label(canvas, "Title", new Rect(0, 28, Canvas.Width, 80), "LastShell", 60f, bold: true);
        Label(canvas, "Subtitle", new Rect(0, 104, Canvas.Width, 40),
            "<color=#ff5a4a>Live</color> and <color=#9fb4ff>blank</color> rounds • eight lives each", 26f, bold: false);
        var lives = Label(canvas, "Lives", new Rect(40, 620, 300, 60), "♥♥♥♥♥♥♥♥", 34f, bold: false);
        // Label adds a Text to each object it returns, so the lookup can't come back null here.
        lives.GetComponent<Text>()!.Color = new Color(0.95f, 0.25f, 0.3f);
        lives.GetComponent<Text>()!.Align = TextAlign.Left;

        var note = new GameObject("Note", canvas);
        note.AddComponent<Widget>(w => w.Rect = new Rect(930, 540, 310, 140));
        note.AddComponent<Image>(i =>
        {
            i.Color = new Color(0f, 0f, 0f, 0.55f);
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 14f;
        });
        // The rectangle is relative to the note, leaving margins of 16 at the sides (16 + 278 + 16
        // = 310) and 10 above and below (10 + 120 + 10 = 140).
        var noteText = Label(note, "NoteText", new Rect(16, 10, 278, 120),
            "Touch the gun, then pick a side. A blank at yourself keeps the turn.", 21f, bold: false);
        noteText.GetComponent<Text>()!.Align = TextAlign.Left;

        var button = new GameObject("PlayButton", canvas);
        button.AddComponent<Widget>(w => w.Rect = Rect.Centered(Canvas.Width / 2, 600, 240, 72));
        button.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.62f, 0.1f, 0.1f);
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 18f;
            i.Border = new Color(1f, 0.8f, 0.5f);
            i.BorderWidth = 3f;
        });
        button.AddComponent<Button>().Clicked += flash.Play;
        // Same size as the button and starting at its corner, so the two must be resized together.
        Label(button, "PlayLabel", new Rect(0, 0, 240, 72), "PLAY", 32f, bold: true);

        var badge = new GameObject("Badge", canvas);
        badge.AddComponent<Widget>(w => w.Rect = new Rect(1170, 30, 70, 70));
        badge.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.95f, 0.75f, 0.2f);
            i.Shape = ImageShape.Star;
            i.Border = new Color(0.4f, 0.25f, 0f);
        });
    }

    private static GameObject Label(GameObject parent, string name, Rect rect, string value, float size, bool bold)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<Widget>(w => w.Rect = rect);
        obj.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Bold = bold;
        });
        return obj;
    }
}
