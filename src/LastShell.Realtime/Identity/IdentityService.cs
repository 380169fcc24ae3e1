namespace LastShell.Realtime.Identity;

/// <summary>
/// Where anonymous sign-up and token refresh are served: the two endpoints of the hosted REST shape, with the
/// project's API key when the service wants one.
/// </summary>
public sealed record IdentityService(Uri SignUpUrl, Uri TokenUrl, string? ApiKey = null)
{
    /// <summary>The endpoints the embedded server serves beside its data.</summary>
    public static IdentityService ForServer(Uri server)
    {
        var root = new Uri(server.GetLeftPart(UriPartial.Authority) + "/");
        return new IdentityService(new Uri(root, "v1/accounts:signUp"), new Uri(root, "v1/token"));
    }
}
