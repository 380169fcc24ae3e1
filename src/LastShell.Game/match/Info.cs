namespace LastShell.Game.match;

/// <summary>The choice of match that the menu hands to the game scene.</summary>
public static class Info
{
    public static bool JoinGameFromCode;
    public static bool CreateGameFromCode;
    public static bool LoadBotScene;
    public static string GameCode = "";

    /// <summary>The match is a record played back: nothing is sent, timed or counted in the profile.</summary>
    public static bool Replay;

    /// <summary>Come back to the match the profile keeps (<c>RunningMatch</c>) instead of finding a new one.</summary>
    public static bool Rejoin;

    /// <summary>Watch the match in the room of <see cref="GameCode"/>: read only, played back as it goes (with <see cref="Replay"/>).</summary>
    public static bool Watch;

    public static void ResetState()
    {
        JoinGameFromCode = false;
        CreateGameFromCode = false;
        LoadBotScene = false;
        GameCode = "";
        Replay = false;
        Rejoin = false;
        Watch = false;
    }
}
