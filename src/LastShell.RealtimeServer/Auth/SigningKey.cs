using System.Security.Cryptography;
using Microsoft.IdentityModel.Tokens;

namespace LastShell.RealtimeServer.Auth;

/// <summary>
/// The RSA key that signs identity tokens: made on first start and kept in the data directory, readable by its
/// owner only, so tokens outlive a restart. Its text is never logged.
/// </summary>
internal static class SigningKey
{
    public const string FileName = "identity-key.pem";

    public static RsaSecurityKey LoadOrCreate(string directory)
    {
        string path = Path.Combine(directory, FileName);
        var rsa = RSA.Create();
        if (File.Exists(path))
        {
            rsa.ImportFromPem(File.ReadAllText(path));
        }
        else
        {
            rsa.KeySize = 2048;
            Write(path, rsa.ExportPkcs8PrivateKeyPem());
        }
        byte[] thumbprint = SHA256.HashData(rsa.ExportSubjectPublicKeyInfo());
        return new RsaSecurityKey(rsa) { KeyId = Base64UrlEncoder.Encode(thumbprint[..12]) };
    }

    private static void Write(string path, string pem)
    {
        string partial = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(partial, options))
        using (var writer = new StreamWriter(file))
            writer.Write(pem);
        File.Move(partial, path, overwrite: false);
    }
}
