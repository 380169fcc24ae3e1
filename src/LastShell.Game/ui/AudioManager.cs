/*
 * Gives each entry of the sound list its own AudioSource when the component wakes, then finds
 * sounds by name to play, stop or adjust them. The static methods forward to the current manager,
 * so callers need no reference to it. Without a live manager they do nothing beyond logging a
 * warning, and the two volume methods skip even that. The instance methods silently ignore a name
 * that is not in the list.
 */
namespace LastShell.Game.ui;

/// <summary>Plays the game's sounds by name, one master volume for all; lives on the keep-alive object.</summary>
public sealed class AudioManager : Component
{
    private const string Warning = "Entering game from level scene will lead to loss of Audio and is not reccomended!";

    /// <summary>
    /// Must be filled before Awake runs: an entry added later has no source, and calls for it do
    /// nothing.
    /// </summary>
    public Sound[] sounds = [];

    public static AudioManager? Instance;

    /// <summary>
    /// The static field can outlast its object, so a destroyed manager counts as none here.
    /// </summary>
    private static AudioManager? Live => Instance is { IsDestroyed: false } m ? m : null;

    protected override void Awake()
    {
        // The first live manager keeps the role; another takes over only if it wakes after that
        // one is destroyed.
        if (Live is null) Instance = this;
        foreach (var s in sounds)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.Clip = s.clip;
            source.Loop = s.loop;
            source.PlayOnAwake = false;
            s.source = source;
        }
    }

    /// <summary>
    /// Case matters, and of two entries with the same name the first is found.
    /// </summary>
    private Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    public AudioSource? GetSoundByName(string name) => Find(name)?.source;

    public void ChangeSoundVolume(string name, float volume)
    {
        if (Find(name)?.source is { } source) source.Volume = volume;
    }

    public void PlaySound(string name) => Find(name)?.source?.Play();

    public void PlayReversedSound(string name)
    {
        if (Find(name)?.source is not { } source) return;
        source.Pitch = -1;
        source.Play();
    }

    public void StopSound(string name) => Find(name)?.source?.Stop();

    public void StopAllSounds()
    {
        foreach (var s in sounds) s.source?.Stop();
    }

    public bool IsPlayingSound(string name) => Find(name)?.source?.IsPlaying ?? false;

    /// <summary>
    /// The warning is logged for an unknown name too, not just when no manager is live; the caller
    /// must handle null either way.
    /// </summary>
    public static AudioSource? GetSound(string name)
    {
        if (Live?.Find(name)?.source is { } source) return source;
        Log.Warning(Warning);
        return null;
    }

    public static void Play(string name)
    {
        if (Live is { } m) m.PlaySound(name);
        else Log.Warning(Warning);
    }

    public static void ChangeVolume(string name, float volume) => Live?.ChangeSoundVolume(name, volume);

    public static void Stop(string name)
    {
        if (Live is { } m) m.StopSound(name);
        else Log.Warning(Warning + " " + name);
    }

    public static void StopAll()
    {
        if (Live is { } m) m.StopAllSounds();
        else Log.Warning(Warning);
    }

    /// <summary>
    /// False can mean silent, unknown or no manager; only the last two log the warning.
    /// </summary>
    public static bool IsPlaying(string name)
    {
        if (Live?.Find(name)?.source is { } source) return source.IsPlaying;
        Log.Warning(Warning);
        return false;
    }

    /// <summary>Sets every sound to the stored "volume", read anew for each entry.</summary>
    public static void UpdateVolume()
    {
        // The stored value replaces whatever ChangeVolume set for single sounds.
        if (Live is not { } m) return;
        foreach (var s in m.sounds)
            if (s.source is { } source) source.Volume = Prefs.GetFloat("volume");
    }
}
