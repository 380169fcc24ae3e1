/*
 * Keeps the token by writing a sibling .tmp file and moving it over the real one, so a write that
 * fails midway leaves the earlier token in place.
 */
namespace LastShell.Realtime.Identity;

/// <summary>A refresh token in a file of its own that only its owner may read (mode 0600), replaced whole on each save.</summary>
public sealed class RefreshTokenFile(string path) : IRefreshTokenStore
{
    public string? Load()
    {
        try
        {
            string text = File.ReadAllText(path).Trim();
            // A blank file counts as no token, just like a missing one.
            return text.Length == 0 ? null : text;
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public void Save(string refreshToken)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string partial = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // The create mode applies only to a new file, so a leftover .tmp would keep its old
        // permissions.
        File.Delete(partial);
        using (var file = new FileStream(partial, options))
        using (var writer = new StreamWriter(file))
            writer.Write(refreshToken);
        // Runs after the using block has flushed and closed the file.
        File.Move(partial, path, overwrite: true);
    }
}
