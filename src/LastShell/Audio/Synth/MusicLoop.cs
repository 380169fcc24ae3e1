namespace LastShell.Desktop.Audio.Synth;

/// <summary>
/// The mix both beds share: their parts, each on its own canvas of one loop, built side by side (they don't meet
/// until the mix), summed in order, given a looped room and a gentle top cut, and finished as a seamless loop.
/// </summary>
internal static class MusicLoop
{
    private const float TopCutHz = 4500f;

    public static float[] Mix(int beatsPerMinute, int beats, (float Wet, float Feedback, float Damping) room, float peak,
        params Action<LoopCanvas>[] parts)
    {
        var canvases = parts.Select(_ => new LoopCanvas(beatsPerMinute, beats)).ToArray();
        Parallel.Invoke(parts.Select((part, i) => (Action)(() => part(canvases[i]))).ToArray());

        var mix = canvases[0];
        foreach (var part in canvases.Skip(1)) mix.Add(0, part.Samples, 1f);
        Reverb.ApplyLooped(mix.Samples, room.Wet, room.Feedback, room.Damping);
        mix.LowPass(TopCutHz);
        return Mastering.FinishLoop(mix.Samples, peak);
    }
}
