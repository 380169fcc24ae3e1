namespace LastShell.Game.records;

/// <summary>The folder of match records, as the program gives it: names, whole-file reads, atomic writes.</summary>
public interface IRecordFiles
{
    /// <summary>Names of the record files, in no order.</summary>
    IReadOnlyList<string> Names();

    string Read(string name);

    /// <summary>Writes the whole file so that a reader sees the old one or the new one, never a part.</summary>
    void Write(string name, string text);

    void Delete(string name);
}
