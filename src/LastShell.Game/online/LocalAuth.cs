namespace LastShell.Game.online;

/// <summary>
/// Who this device is to the backend. There is no sign-in: the first start makes a random id and keeps it in the
/// preferences store, and the display name is the stored user name.
/// </summary>
public sealed class LocalAuth
{
    public const string UserIdKey = "userid";
    private const string Alphabet = "1234567890abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const int IdLength = 28;

    private LocalAuth()
    {
    }

    /// <summary>The authentication handle of this device.</summary>
    public static LocalAuth DefaultInstance { get; } = new();

    /// <summary>The kept user, made on first use; the name is read afresh, so a change of user name shows at once.</summary>
    public LocalUser CurrentUser
    {
        get
        {
            string id = Prefs.GetString(UserIdKey);
            if (!IsWellFormed(id))
            {
                id = NewId();
                Prefs.SetString(UserIdKey, id);
            }
            return new LocalUser(id, Prefs.GetString("username"));
        }
    }

    // Not the game's seeded random: two devices started with one seed must still be two users.
    private static string NewId() => RandomIds.Draw(Alphabet, IdLength);

    // The id becomes a path segment; anything else stored under the key is made anew rather than trusted.
    private static bool IsWellFormed(string id) => id.Length == IdLength && id.All(c => Alphabet.Contains(c));
}
