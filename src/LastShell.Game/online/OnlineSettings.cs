namespace LastShell.Game.online;

/// <summary>The game-side setting of online play: the backend that every database manager connects to.</summary>
public static class OnlineSettings
{
    /// <summary>
    /// Null until the executable has chosen (the embedded server on this machine unless told otherwise) or a test has
    /// set one; a scene without a backend then waits on its loading screen and never reaches out to the network.
    /// </summary>
    public static BackendSettings? Backend { get; set; }

    /// <summary>
    /// Done once <see cref="Backend"/> is chosen. The window chooses while its first frames are drawn (starting the
    /// embedded server takes a while); a database manager waits for it before it reads the setting.
    /// </summary>
    public static Task Choosing { get; set; } = Task.CompletedTask;
}
