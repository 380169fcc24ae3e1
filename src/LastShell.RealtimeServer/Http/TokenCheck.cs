using System.Security.Cryptography;
using System.Text;

namespace LastShell.RealtimeServer.Http;

/// <summary>Compares the <c>auth</c> parameter with the token in constant time; hashing first hides the length too.</summary>
internal sealed class TokenCheck(string? token)
{
    private readonly byte[]? _expected = token is null ? null : Hash(token);

    public bool Allows(string? presented) =>
        _expected is null || (presented is not null && CryptographicOperations.FixedTimeEquals(_expected, Hash(presented)));

    private static byte[] Hash(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));
}
