namespace LastShell.Game.items;

/// <summary>The computer opponent's level kept in the profile; a profile without one plays Normal.</summary>
public static class BotLevels
{
    public const string PreferenceKey = "botLevel";

    public static readonly IReadOnlyList<BotLevel> All = Enum.GetValues<BotLevel>();

    public static BotLevel Saved() =>
        Prefs.HasKey(PreferenceKey) && TryParse(Prefs.GetString(PreferenceKey), out var level) ? level : BotLevel.Normal;

    public static void Save(BotLevel level) => Prefs.SetString(PreferenceKey, level.ToString());

    /// <summary>A level by its name, in any case; numbers are not names.</summary>
    public static bool TryParse(string? text, out BotLevel level)
    {
        level = BotLevel.Normal;
        if (string.IsNullOrWhiteSpace(text) || char.IsDigit(text.Trim()[0]) || text.Trim()[0] == '-') return false;
        return Enum.TryParse(text.Trim(), ignoreCase: true, out level) && Enum.IsDefined(level);
    }
}
