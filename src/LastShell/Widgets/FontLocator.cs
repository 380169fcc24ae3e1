using System.ComponentModel;
using System.Diagnostics;
using System.IO.Pipes;
using Microsoft.Win32.SafeHandles;

namespace LastShell.Desktop.Widgets;

/// <summary>Finds a font file on the system through fontconfig.</summary>
public static class FontLocator
{
    /// <summary>The TrueType or OpenType file fontconfig picks for a pattern such as "DejaVu Sans:bold", or null.</summary>
    public static string? Find(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var path = ReadAll(process.StandardOutput).Trim();
            process.WaitForExit();
            return process.ExitCode == 0 && IsOutlineFont(path) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// The child's output read through a file stream on the pipe: the pipe stream itself reads through a socket,
    /// which loads the socket layer and starts its event thread, about 2 MB kept for the rest of the run.
    /// </summary>
    private static string ReadAll(StreamReader output)
    {
        var pipe = (PipeStream)output.BaseStream;
        using var file = new FileStream(new SafeFileHandle(pipe.SafePipeHandle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, bufferSize: 0);
        using var reader = new StreamReader(file, output.CurrentEncoding);
        return reader.ReadToEnd();
    }

    /// <summary>Raylib reads outline fonts only; fontconfig may offer a bitmap font when nothing better is installed.</summary>
    private static bool IsOutlineFont(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
