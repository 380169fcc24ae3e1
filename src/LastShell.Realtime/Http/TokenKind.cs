namespace LastShell.Realtime.Http;

/// <summary>Which credential a token is, and so the query parameter it travels in.</summary>
public enum TokenKind
{
    /// <summary>A user's ID token, or a database secret: <c>auth=</c>; the database rules apply to it.</summary>
    IdToken,

    /// <summary>An OAuth2 access token of a service account: <c>access_token=</c>; it has admin access.</summary>
    AccessToken,
}
