using System.Globalization;

namespace LastShell.RealtimeServer.Storage.Disk;

/// <summary>Files named prefix, a zero-padded sequence number and suffix, e.g. journal-00000000000000000042.log.</summary>
internal static class NumberedFiles
{
    public static string Name(string prefix, long number, string suffix) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}{number:D20}{suffix}");

    /// <summary>The files of that kind in a directory, by number, lowest first.</summary>
    public static List<(long Number, string Path)> List(string directory, string prefix, string suffix) =>
        Directory.GetFiles(directory, prefix + "*" + suffix)
            .Select(path => (Path: path, Digits: Path.GetFileName(path)[prefix.Length..^suffix.Length]))
            .Where(file => file.Digits.Length == 20 && file.Digits.All(char.IsAsciiDigit))
            .Select(file => (long.Parse(file.Digits, CultureInfo.InvariantCulture), file.Path))
            .OrderBy(file => file.Item1)
            .ToList();
}
