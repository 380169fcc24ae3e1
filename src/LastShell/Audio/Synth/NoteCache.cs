using System.Collections.Concurrent;

namespace LastShell.Desktop.Audio.Synth;

/// <summary>Renders each note number once; a bed plays the same few notes many times.</summary>
internal sealed class NoteCache(Func<double, float[]> render)
{
    private readonly ConcurrentDictionary<int, float[]> _notes = [];

    public float[] this[int note] => _notes.GetOrAdd(note, n => render(Pitch.Hz(n)));

    /// <summary>Renders the given notes side by side ahead of use; rendering is pure, so the order doesn't matter.</summary>
    public void Prepare(IEnumerable<int> notes) => Parallel.ForEach(notes.Distinct(), note => _ = this[note]);
}
