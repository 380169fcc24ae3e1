using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Ui;

namespace LastShell.Engine.Tests.Ui;

/// <summary>A headless host with one canvas, and pointer gestures that each run as frames.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene()
    {
        Host = new GameHost();
        Canvas = new GameObject("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public GameHost Host { get; }
    public GameObject Canvas { get; }
    public UiInput Input => Host.World.Ui;

    /// <summary>A widget with an image that catches the pointer.</summary>
    public GameObject Panel(string name, Rect rect, GameObject? parent = null)
    {
        var go = new GameObject(name, parent ?? Canvas);
        go.AddComponent<Widget>(w => w.Rect = rect);
        go.AddComponent<Image>();
        return go;
    }

    public void Click(Vector2 at) => Gesture(at, at);

    /// <summary>Down at one point, up at another, in one frame.</summary>
    public void Gesture(Vector2 down, Vector2 up)
    {
        Input.PointerDown(down);
        Input.PointerUp(up);
        Host.Step();
    }

    /// <summary>Down, then one move per frame by <paramref name="step"/>, then up in the frame after the last move.</summary>
    public void Drag(Vector2 from, Vector2 step, int frames)
    {
        Input.PointerDown(from);
        Host.Step();
        var at = from;
        for (int i = 0; i < frames; i++)
        {
            at += step;
            Input.PointerMove(at);
            Host.Step();
        }
        Input.PointerUp(at);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
