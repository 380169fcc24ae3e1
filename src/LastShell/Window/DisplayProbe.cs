using System.Runtime.InteropServices;

namespace LastShell.Desktop.Window;

/// <summary>
/// Checks that a window can be had before Raylib tries: when the toolkit cannot reach the display,
/// Raylib's window start carries on regardless and the process crashes.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when the X display answers and offers OpenGL, else why not, in a few words.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display (DISPLAY is not set)";
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"display '{name}' cannot be reached";
            try
            {
                if (!Glx.Present) return "a window library is missing (libGLX.so.0 or libGL.so.1); see the README for the packages";
                return Glx.QueryExtension(display) ? null : $"display '{name}' offers no OpenGL (GLX)";
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException e)
        {
            return $"a window library is missing ({e.Message.Split(':')[0]}); see the README for the packages";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
