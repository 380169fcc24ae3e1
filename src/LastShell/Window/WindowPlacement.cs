using System.Numerics;
using LastShell.Engine.Preferences;
using Raylib_cs;

namespace LastShell.Desktop.Window;

/// <summary>
/// The window's size, position and borderless full screen, kept in the profile and restored at the next start;
/// F11 or Alt+Enter switches full screen. A position that no monitor shows any more is not restored.
/// </summary>
public sealed class WindowPlacement(IPreferencesStore preferences)
{
    public const string X = "windowX", Y = "windowY", Width = "windowWidth", Height = "windowHeight", FullScreen = "windowFullscreen";

    private (int X, int Y, int Width, int Height)? _windowed;

    /// <summary>Gives the open window the stored placement.</summary>
    public void Restore()
    {
        if (preferences.HasKey(Width) && preferences.HasKey(Height))
        {
            int width = preferences.GetInt(Width), height = preferences.GetInt(Height);
            if (width >= 320 && height >= 180) Raylib.SetWindowSize(width, height);
        }
        if (preferences.HasKey(X) && preferences.HasKey(Y) && OnSomeMonitor(preferences.GetInt(X), preferences.GetInt(Y)))
            Raylib.SetWindowPosition(preferences.GetInt(X), preferences.GetInt(Y));
        if (preferences.GetInt(FullScreen) == 1 && !IsFullScreen) Raylib.ToggleBorderlessWindowed();
        Remember();
    }

    /// <summary>Once a frame: switches full screen when asked, and notes the windowed placement.</summary>
    public void Update(bool toggleFullScreen)
    {
        if (toggleFullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            preferences.SetInt(FullScreen, IsFullScreen ? 1 : 0);
        }
        Remember();
    }

    /// <summary>Stores the last windowed placement, at the end of the run.</summary>
    public void Save()
    {
        if (_windowed is not { } w) return;
        preferences.SetInt(X, w.X);
        preferences.SetInt(Y, w.Y);
        preferences.SetInt(Width, w.Width);
        preferences.SetInt(Height, w.Height);
        preferences.SetInt(FullScreen, IsFullScreen ? 1 : 0);
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // Full screen and minimized windows say nothing of where the window should be.
    private void Remember()
    {
        if (IsFullScreen || Raylib.IsWindowMinimized()) return;
        Vector2 at = Raylib.GetWindowPosition();
        _windowed = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            Vector2 origin = Raylib.GetMonitorPosition(m);
            if (x >= origin.X && y >= origin.Y && x < origin.X + Raylib.GetMonitorWidth(m) && y < origin.Y + Raylib.GetMonitorHeight(m)) return true;
        }
        return false;
    }
}
