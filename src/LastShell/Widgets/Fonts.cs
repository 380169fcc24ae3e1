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
    /// Asks fontconfig for the regular and the bold file, both at once, and makes each face's atlas as soon as its
    /// file is known, all off the calling thread: each answer costs a process start and each atlas some tens of
    /// milliseconds, which the window can spend opening itself.
    /// </summary>
    public static Task<(FontAtlas? Regular, FontAtlas? Bold)> Prepare()
    {
        var regularFile = Task.Run(() => FontLocator.Find("DejaVu Sans"));
        var boldFile = Task.Run(() => FontLocator.Find("DejaVu Sans:bold"));
        var regular = regularFile.ContinueWith(file => Rasterize(file.Result), TaskScheduler.Default);
        // Without a bold file fontconfig answers with the regular one, which would not look bold.
        var bold = Task.WhenAll(regularFile, boldFile).ContinueWith(
            _ => boldFile.Result == regularFile.Result ? null : Rasterize(boldFile.Result), TaskScheduler.Default);
        return Task.WhenAll(regular, bold).ContinueWith(_ => (regular.Result, bold.Result), TaskScheduler.Default);
    }

    private static FontAtlas? Rasterize(string? path) => path is null ? null : FontAtlas.Rasterize(path, BaseSize, Codepoints);

    /// <summary>The prepared faces in textures; call on the window's thread.</summary>
    public static Fonts Load(Task<(FontAtlas? Regular, FontAtlas? Bold)> prepared)
    {
        var (regular, bold) = prepared.GetAwaiter().GetResult();
        if (regular is null)
        {
            bold?.Dispose();
            Log.Info("font DejaVu Sans not found (install fonts-dejavu-core); using the built-in font");
            return new Fonts(FontFace.BuiltIn(), null);
        }
        return new Fonts(FontFace.Of(regular), bold is null ? null : FontFace.Of(bold));
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold?.Dispose();
    }
}
