/*
 * Builds a fresh --backend option on each call, with a parser that lets through just a bare http
 * or https address. The value is null when the option is left out, and the caller picks the
 * default.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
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
            CustomParser = Parse,
        };
        return backend;
    }

    private static Uri? Parse(ArgumentResult result)
    {
        // The last token counts; with none, the empty text fails TryCreate below and gets the
        // first error.
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
            result.AddError("--backend must be an http:// or https:// address");
        else if (url.Query.Length > 0 || url.UserInfo.Length > 0 || url.Fragment.Length > 0 || text.Contains('#'))
            result.AddError($"--backend takes the address only; put the token in ${OnlineBackend.TokenVariable}, not in a query, a #fragment or a user name");
        else return url;
        return null;
    }
}
