using LastShell.Realtime;
using LastShell.Realtime.Http;

namespace LastShell.Bench.Realtime;

/// <summary>Clients for load generation: results run where they arrive instead of waiting for a frame.</summary>
internal static class BenchClients
{
    public static RealtimeClient Create(Uri server, HttpBackendOptions? options = null) =>
        RealtimeClient.Create(server, null, action => action(), options);

    public static RealtimeClient Create(Uri server, LastShell.Realtime.Identity.IdentitySession identity) =>
        RealtimeClient.CreateWithIdentity(server, identity, action => action());

    public static string NewDataDirectory(string name) =>
        Path.Combine(Path.GetTempPath(), "lastshell-bench", name + "-" + Guid.NewGuid().ToString("N")[..8]);

    public static void DeleteDirectory(string path)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
    }

    /// <summary>The bytes of the files in a directory; a file the server removes or renames meanwhile (a snapshot being made) is left out.</summary>
    public static long BytesOnDisk(string directory)
    {
        long total = 0;
        foreach (string file in Directory.GetFiles(directory))
        {
            try
            {
                total += new FileInfo(file).Length;
            }
            catch (FileNotFoundException)
            {
            }
        }
        return total;
    }

    /// <summary>A player id like the game's: 20 letters and digits.</summary>
    public static string PlayerId(Random random)
    {
        const string alphabet = "1234567890abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
        return string.Create(20, random, static (chars, r) =>
        {
            for (int i = 0; i < chars.Length; i++)
                chars[i] = alphabet[r.Next(alphabet.Length)];
        });
    }
}
