using LastShell.Engine.Logging;

namespace LastShell.Desktop.Widgets;

/// <summary>The regular and bold faces the widgets are drawn in: DejaVu Sans from the system, else Raylib's own font.</summary>
public sealed class Fonts : IDisposable
{
    public const int BaseSize = 64;

    /// <summary>Latin-1 and the few signs the game's texts use beyond it.</summary>
    public static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(160, 96))
        .Concat("–—‘’“”…•€™←↑→↓▶►★☆♥✓✔✕✖".EnumerateRunes().Select(r => r.Value))
        .ToArray();

    private Fonts(FontFace regular, FontFace? bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }

    /// <summary>The bold face, or null when there is none and bold text is drawn twice instead.</summary>
    public FontFace? Bold { get; }

    /// <summary>
    /// Asks fontconfig for the regular and the bold file, both at once and off the calling thread: each answer costs
    /// a process start, which the window can spend opening itself.
    /// </summary>
    public static Task<(string? Regular, string? Bold)> FindFiles()
    {
        var regular = Task.Run(() => FontLocator.Find("DejaVu Sans"));
        var bold = Task.Run(() => FontLocator.Find("DejaVu Sans:bold"));
        return Task.WhenAll(regular, bold).ContinueWith(_ => (regular.Result, bold.Result), TaskScheduler.Default);
    }

    public static Fonts Load(Task<(string? Regular, string? Bold)> files)
    {
        var (regularPath, boldPath) = files.GetAwaiter().GetResult();
        var regular = regularPath is null ? null : FontFace.Load(regularPath, BaseSize, Codepoints);
        if (regular is null)
        {
            Log.Info("font DejaVu Sans not found (install fonts-dejavu-core); using the built-in font");
            return new Fonts(FontFace.BuiltIn(), null);
        }
        // Without a bold file fontconfig answers with the regular one, which would not look bold.
        var bold = boldPath is null || boldPath == regularPath ? null : FontFace.Load(boldPath, BaseSize, Codepoints);
        return new Fonts(regular, bold);
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold?.Dispose();
    }
}
