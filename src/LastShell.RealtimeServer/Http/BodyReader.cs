using System.Buffers;
using Microsoft.AspNetCore.Http;

namespace LastShell.RealtimeServer.Http;

/// <summary>Reads a request body of at most <see cref="MaxBytes"/>, without trusting a declared length.</summary>
internal static class BodyReader
{
    public const int MaxBytes = 64 * 1024;

    /// <summary>The body, or null when it is larger than the limit.</summary>
    public static async ValueTask<byte[]?> ReadAsync(HttpRequest request, CancellationToken cancel)
    {
        if (request.ContentLength > MaxBytes)
            return null;
        // Pooled: a fresh 64 KiB buffer per command would keep the collector busy for nothing.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(MaxBytes + 1);
        try
        {
            int total = 0;
            while (total <= MaxBytes)
            {
                int read = await request.Body.ReadAsync(buffer.AsMemory(total, MaxBytes + 1 - total), cancel).ConfigureAwait(false);
                if (read == 0)
                    return buffer[..total];
                total += read;
            }
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
