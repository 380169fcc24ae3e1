using System.Runtime.InteropServices;

namespace LastShell.Desktop.Window;

/// <summary>
/// The GLX library the window toolkit itself opens: libGLX.so.0 where GL is dispatched by vendor, else an older
/// system's libGL.so.1. Calling through the toolkit's own library maps nothing new; naming libGL.so.1 where the
/// toolkit did not would map and relocate another half megabyte for a call or two.
/// </summary>
public static unsafe class Glx
{
    private static readonly Lazy<nint> Library = new(() =>
        NativeLibrary.TryLoad("libGLX.so.0", out var handle) || NativeLibrary.TryLoad("libGL.so.1", out handle) ? handle : 0);

    /// <summary>Whether a GLX library could be opened.</summary>
    public static bool Present => Library.Value != 0;

    /// <summary>glXQueryExtension: whether the display offers GLX.</summary>
    public static bool QueryExtension(nint display)
    {
        var query = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(Library.Value, "glXQueryExtension");
        int errorBase, eventBase;
        return query(display, &errorBase, &eventBase) != 0;
    }

    /// <summary>The current context's entry point of a GL function (glXGetProcAddressARB); zero when there is none.</summary>
    public static nint ProcAddress(string name)
    {
        var lookup = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(Library.Value, "glXGetProcAddressARB");
        var ascii = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = ascii) return lookup(text);
    }
}
