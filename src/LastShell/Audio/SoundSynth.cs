using LastShell.Desktop.Audio.Synth;
using LastShell.Engine.Audio;

namespace LastShell.Desktop.Audio;

/// <summary>
/// The game's sound bank, synthesized in code at start-up: we ship no recordings.
/// Every sound has its own fixed seed, so the bank is the same on every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    // The two music beds take most of the time, so they come first and start first.
    private static readonly (string Name, bool Loop, Func<float[]> Create)[] Bank =
    [
        ("menu", true, MenuMusic.Create),
        ("game", true, GameMusic.Create),
        ("shoot", false, GunSounds.Shoot),
        ("empty", false, GunSounds.Empty),
        ("defib", false, LifeSounds.Defib),
        ("loseHeart", false, LifeSounds.LoseHeart),
        ("gainHeart", false, LifeSounds.GainHeart),
        ("drink", false, ItemSounds.Drink),
        ("cuffs", false, ItemSounds.Cuffs),
        ("saw", false, SawSound.Create),
        ("open", false, TabSounds.Open),
        ("close", false, TabSounds.Close),
        ("room", true, RoomBed.Create),
        ("load", false, ActionSounds.Load),
        ("place", false, ActionSounds.Place),
        ("magnify", false, ActionSounds.Magnify),
        ("eject", false, ActionSounds.Eject),
        ("button", false, ActionSounds.Button),
    ];

    /// <summary>Every sound as a mono clip at <see cref="SampleRate"/>; the music beds and the room loop.</summary>
    public static IReadOnlyList<(string Name, bool Loop, AudioClip Clip)> CreateAll() => Create(clip => clip);

    /// <summary>
    /// Every sound as the sound device plays it, 16-bit: the floats of each are dropped as soon as it is made, so the
    /// bank holds about 7 MB instead of 15 MB of floats and, once played, their 16-bit copies beside them.
    /// </summary>
    public static IReadOnlyList<(string Name, bool Loop, AudioClip Clip)> CreateForPlaying() => Create(clip => clip.ToPcm16());

    private static IReadOnlyList<(string Name, bool Loop, AudioClip Clip)> Create(Func<AudioClip, AudioClip> keep)
    {
        var clips = new AudioClip[Bank.Length];
        Parallel.For(0, Bank.Length, i => clips[i] = keep(new AudioClip(Bank[i].Name, Bank[i].Create(), SampleRate)));
        return Bank.Select((sound, i) => (sound.Name, sound.Loop, clips[i])).ToArray();
    }
}
