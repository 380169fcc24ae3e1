namespace LastShell.HostedFront;

/// <summary>How the front is set up, as a hosted database's owner would have set it.</summary>
public sealed class FrontOptions
{
    /// <summary>The indexes its rules define, as (path, child); an ordered query on any other child fails.</summary>
    public IReadOnlyCollection<(string Path, string Child)> Indexes { get; init; } = [("Rooms", "status")];

    /// <summary>When set, a request without a token is refused; tokens are those of <see cref="HostedFront.Issue"/>.</summary>
    public bool RequireToken { get; init; }

    /// <summary>Streams opened at the front address are redirected (307) to a second address, the data's own machine.</summary>
    public bool RedirectStreams { get; init; } = true;

    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(30);
}
