using System.Security.Cryptography;

namespace LastShell.RealtimeServer.Writes;

/// <summary>
/// The tag of a value: a hash of its JSON as this server renders it (keys in order), so equal data has equal tags
/// and any change gives a new one. A location that holds nothing has the tag of <c>null</c>.
/// </summary>
internal static class ETags
{
    public const string ResponseHeader = "ETag";

    public static string Of(ReadOnlySpan<byte> json) =>
        "\"" + Convert.ToBase64String(SHA256.HashData(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_') + "\"";
}
