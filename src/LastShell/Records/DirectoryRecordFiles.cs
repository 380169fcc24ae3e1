/*
 * Keeps text records as files directly in one folder, which the first write creates; until then
 * the list of names is empty. Reading, writing and deleting all resolve the name through PathOf,
 * which throws IOException for anything but a bare file name.
 */
using LastShell.Game.records;

namespace LastShell.Desktop.Records;

/// <summary>Match records in a folder of the disk, each written to a temporary file and renamed over its name.</summary>
public sealed class DirectoryRecordFiles(string directory) : IRecordFiles
{
    private const string TemporarySuffix = ".tmp";

    public string Directory { get; } = directory;

    /// <summary>$XDG_DATA_HOME/lastshell/matches, else ~/.local/share/lastshell/matches.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "lastshell", "matches");
    }

    public IReadOnlyList<string> Names() => System.IO.Directory.Exists(Directory)
        ? System.IO.Directory.EnumerateFiles(Directory).Select(p => Path.GetFileName(p)).Where(n => !n.EndsWith(TemporarySuffix, StringComparison.Ordinal)).ToList()
        : [];

    public string Read(string name) => File.ReadAllText(PathOf(name));

    public void Write(string name, string text)
    {
        System.IO.Directory.CreateDirectory(Directory);
        string path = PathOf(name), temporary = path + TemporarySuffix;
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(file))
        {
            writer.Write(text);
            writer.Flush();
            // The text must be on the disk before the rename, or a crash could leave the record's
            // name on an incomplete file.
            file.Flush(flushToDisk: true);
        }
        // Both streams are closed by now, and the temporary file lies in the same folder, so this
        // is a plain rename.
        File.Move(temporary, path, overwrite: true);
    }

    public void Delete(string name) => File.Delete(PathOf(name));

    /// <summary>Only plain names inside the folder: a name never leads out of it.</summary>
    private string PathOf(string name)
    {
        // "a/b" differs from its file name "b" and is refused; ".", ".." and the empty name equal
        // theirs, so they are tested separately.
        if (name != Path.GetFileName(name) || name is "." or ".." || name.Length == 0) throw new IOException($"not a record name: {name}");
        return Path.Combine(Directory, name);
    }
}
