namespace LastShell.Game.ui;

/// <summary>
/// The clips the audio manager is built with. The executable puts its synthesized bank here at start-up;
/// headless runs keep the short silent stand-ins, so the table always holds every name.
/// </summary>
public static class SoundLibrary
{
    public static readonly IReadOnlyList<string> Names =
        [
            "menu", "game", "shoot", "defib", "loseHeart", "empty", "gainHeart", "drink", "cuffs", "saw", "open", "close",
            "room", "load", "place", "magnify", "eject", "button",
        ];

    /// <summary>The sounds that play on repeat: the two music beds and the room's hum.</summary>
    public static bool Loops(string name) => name is "menu" or "game" or "room";

    private static IReadOnlyList<Sound>? _bank;

    /// <summary>Replaces the stand-ins with real clips.</summary>
    public static void Use(IEnumerable<(string Name, bool Loop, AudioClip Clip)> clips) =>
        _bank = clips.Select(c => new Sound { name = c.Name, loop = c.Loop, clip = c.Clip }).ToList();

    /// <summary>A fresh sound table for a new manager.</summary>
    public static Sound[] CreateTable()
    {
        _bank ??= Names.Select(n => new Sound
        {
            name = n,
            loop = Loops(n),
            clip = new AudioClip(n, new float[Loops(n) ? 44100 * 20 : 22050], 44100),
        }).ToList();
        return _bank.Select(s => new Sound { name = s.name, loop = s.loop, clip = s.clip }).ToArray();
    }
}
