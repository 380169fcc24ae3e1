/*
 * Synthesizes the bank when a fixture instance is created and hands out clips by name, next to a
 * separate list of the expected names that also feeds the theories.
 */
using LastShell.Desktop.Audio;
using LastShell.Engine.Audio;

namespace LastShell.EndToEnd.Tests.Sounds;

/// <summary>The synthesized bank, built once for all the tests that only read it.</summary>
public sealed class SoundBankFixture
{
    public static readonly string[] Names =
    [
        "menu", "game", "shoot", "defib", "loseHeart", "empty", "gainHeart", "drink", "cuffs", "saw", "open", "close",
        "room", "load", "place", "magnify", "eject", "button",
    ];

    public IReadOnlyList<(string Name, bool Loop, AudioClip Clip)> Sounds { get; } = SoundSynth.CreateAll();

    /// <summary>
    /// Single throws on a missing or a repeated name.
    /// </summary>
    public (string Name, bool Loop, AudioClip Clip) this[string name] => Sounds.Single(s => s.Name == name);

    public static TheoryData<string> AllNames() => new(Names);
}
