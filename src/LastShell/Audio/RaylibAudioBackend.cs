using System.Runtime.CompilerServices;
using LastShell.Engine.Audio;
using LastShell.Engine.Logging;
using Raylib_cs;

namespace LastShell.Desktop.Audio;

/// <summary>Plays voices on the sound device through Raylib; <see cref="Update"/> must run once per frame.</summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Frames per stream buffer: two of them hold a few frames' worth, so a slow frame does not starve a voice.</summary>
    public const int ChunkFrames = 4096;

    private readonly List<RaylibVoice> _voices = new();
    private readonly ConditionalWeakTable<AudioClip, ClipSamples> _samples = new();

    private RaylibAudioBackend()
    {
    }

    /// <summary>The sound device, or silence (with one line in the log) when none opens.</summary>
    public static IAudioBackend Open(Func<double> realTime)
    {
        // Probing for a device where there is no sound system at all fills stderr with the sound library's complaints.
        if (SoundSystemPresent()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("no audio device could be opened; playing without sound");
            return new SilentAudioBackend(realTime);
        }
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        return new RaylibAudioBackend();
    }

    private static bool SoundSystemPresent()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new RaylibVoice(this, clip, _samples.GetValue(clip, c => new ClipSamples(c)), ChunkFrames);
        _voices.Add(voice);
        return voice;
    }

    internal void Forget(RaylibVoice voice) => _voices.Remove(voice);

    public void Update()
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Feed();
    }

    public void Dispose()
    {
        foreach (var voice in _voices.ToArray()) voice.Dispose();
        Raylib.CloseAudioDevice();
    }
}
