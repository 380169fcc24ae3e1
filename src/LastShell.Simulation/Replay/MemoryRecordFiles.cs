using LastShell.Game.records;

namespace LastShell.Simulation.Replay;

/// <summary>Match records kept in memory, for headless runs and tests that need no folder.</summary>
public sealed class MemoryRecordFiles : IRecordFiles
{
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Names() => Files.Keys.ToList();

    public string Read(string name) => Files.TryGetValue(name, out var text) ? text : throw new FileNotFoundException(name);

    public void Write(string name, string text) => Files[name] = text;

    public void Delete(string name) => Files.Remove(name);
}
