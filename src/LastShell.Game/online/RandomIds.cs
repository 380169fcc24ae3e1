using System.Security.Cryptography;

namespace LastShell.Game.online;

/// <summary>
/// Unpredictable ids, each character drawn uniformly from an alphabet with bytes of the kernel's random source. The
/// framework's cryptographic generator would give the same, but on Linux it loads OpenSSL, about 5 MB of a
/// window's memory for a few ids; it remains the source where the kernel's device cannot be read.
/// </summary>
public static class RandomIds
{
    private const string KernelSource = "/dev/urandom";

    public static string Draw(string alphabet, int length)
    {
        if (alphabet.Length is 0 or > 256) throw new ArgumentOutOfRangeException(nameof(alphabet));
        if (!File.Exists(KernelSource)) return RandomNumberGenerator.GetString(alphabet, length);
        // Bytes at or past the last whole multiple of the alphabet's size are drawn again, so no character is likelier.
        int usable = 256 - 256 % alphabet.Length;
        var id = new char[length];
        Span<byte> bytes = stackalloc byte[64];
        using var source = new FileStream(KernelSource, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        for (int filled = 0; filled < length;)
        {
            source.ReadExactly(bytes);
            foreach (byte b in bytes)
            {
                if (b >= usable) continue;
                id[filled++] = alphabet[b % alphabet.Length];
                if (filled == length) break;
            }
        }
        return new string(id);
    }
}
