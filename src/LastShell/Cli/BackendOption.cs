using System.CommandLine;
using LastShell.Desktop.Online;

namespace LastShell.Desktop.Cli;

/// <summary>The <c>--backend URL</c> option shared by the play and simulate commands.</summary>
public static class BackendOption
{
    public static Option<Uri?> Create()
    {
        var backend = new Option<Uri?>("--backend")
        {
            Description = "Realtime database for online play (default: the embedded server on 127.0.0.1:8787, started "
                + $"in this process when nothing answers there); a token, if it needs one, in ${OnlineBackend.TokenVariable}",
            HelpName = "URL",
            CustomParser = result => new Uri(result.Tokens.Single().Value, UriKind.RelativeOrAbsolute),
        };
        backend.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<Uri?>() is not { } url) return;
            if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
                result.AddError("--backend must be an http:// or https:// address");
            else if (url.Query.Length > 0 || url.UserInfo.Length > 0)
                result.AddError($"--backend takes the address only; put the token in ${OnlineBackend.TokenVariable}");
        });
        return backend;
    }
}
