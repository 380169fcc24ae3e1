using System.Globalization;

namespace LastShell.Game.online;

/// <summary>
/// One command string of a room's command list, read strictly: a known verb, exactly its fields, numbers that are
/// plain decimals within the scene's ranges, a flag "True" or "False", a magazine of 3 to 8 rounds of "0" and "1".
/// Commands are made only by the named constructors and written only by <see cref="Text"/>, so what a device sends
/// is what <see cref="Parse"/> reads back.
/// </summary>
public sealed record RoomCommand(string Sender, string Verb, int Number = 0, int Second = 0, bool Flag = false, string Shots = "")
{
    public const string Shoot = "shoot";
    public const string UseItem = "useItem";
    public const string GetItem = "getItem";
    public const string Emote = "emote";
    public const string LoadGun = "loadGun";
    public const string FinishedGettingItems = "finishedGettingItems";
    public const string Pause = "pause";
    public const string UnPause = "unPause";
    public const string Quit = "quit";

    /// <summary>
    /// The sender's game stopped waiting for its opponent (away, silent or out of time too long) and took the match.
    /// A peer that does not know the verb skips it, as it skips every verb it does not know.
    /// </summary>
    public const string OpponentGone = "opponentGone";

    private const int MinRounds = 3;
    private const int MaxRounds = 8;

    private static readonly Dictionary<string, int> FieldCounts = new(StringComparer.Ordinal)
    {
        [Shoot] = 3, [UseItem] = 3, [GetItem] = 4, [Emote] = 3, [LoadGun] = 3,
        [FinishedGettingItems] = 2, [Pause] = 2, [UnPause] = 2, [Quit] = 2, [OpponentGone] = 2,
    };

    /// <summary>A shot; <paramref name="atSelf"/> true when the sender fires at itself.</summary>
    public static RoomCommand ForShoot(string sender, bool atSelf) => new(sender, Shoot, Flag: atSelf);

    /// <summary>The sender used the item on its own place <paramref name="place"/>.</summary>
    public static RoomCommand ForUseItem(string sender, int place) => new(sender, UseItem, Number: place);

    /// <summary>The sender put a dealt item of <paramref name="type"/> on its own place <paramref name="place"/>.</summary>
    public static RoomCommand ForGetItem(string sender, int type, int place) => new(sender, GetItem, Number: type, Second: place);

    public static RoomCommand ForEmote(string sender, int emote) => new(sender, Emote, Number: emote);

    /// <summary>The sender loaded this magazine, one character per round, "1" live and "0" blank.</summary>
    public static RoomCommand ForLoadGun(string sender, string shots) => new(sender, LoadGun, Shots: shots);

    public static RoomCommand ForFinishedGettingItems(string sender) => new(sender, FinishedGettingItems);

    public static RoomCommand ForPause(string sender) => new(sender, Pause);

    public static RoomCommand ForUnPause(string sender) => new(sender, UnPause);

    public static RoomCommand ForQuit(string sender) => new(sender, Quit);

    public static RoomCommand ForOpponentGone(string sender) => new(sender, OpponentGone);

    /// <summary>The command string as the room's list stores it: "{sender}-{verb}[-{argument}...]".</summary>
    public string Text => Verb switch
    {
        Shoot => Join(Flag ? bool.TrueString : bool.FalseString),
        UseItem or Emote => Join(Number.ToString(CultureInfo.InvariantCulture)),
        GetItem => Join(Number.ToString(CultureInfo.InvariantCulture), Second.ToString(CultureInfo.InvariantCulture)),
        LoadGun => Join(Shots),
        _ => Join(),
    };

    private string Join(params string[] arguments) => string.Join('-', [Sender, Verb, .. arguments]);

    /// <summary>The sender of a command string: the text before its first '-'.</summary>
    public static string SenderOf(string text)
    {
        int dash = text.IndexOf('-');
        return dash < 0 ? text : text[..dash];
    }

    /// <summary>The command, or null with the reason it was refused.</summary>
    public static RoomCommand? Parse(string text, CommandLimits limits, out string problem)
    {
        string[] fields = text.Split('-');
        problem = "";
        if (fields.Length < 2 || fields[0].Length == 0) return Refuse("no sender and verb", out problem);
        string verb = fields[1];
        if (!FieldCounts.TryGetValue(verb, out int count)) return Refuse("unknown verb", out problem);
        if (fields.Length != count) return Refuse($"{verb} takes {count - 2} argument(s)", out problem);
        var command = new RoomCommand(fields[0], verb);
        switch (verb)
        {
            case Shoot:
                if (!bool.TryParse(fields[2], out bool flag) || fields[2].Trim().Length != fields[2].Length)
                    return Refuse("the shoot flag is not True or False", out problem);
                return command with { Flag = flag };
            case UseItem:
                return InRange(fields[2], limits.ItemPlaces, out int place) ? command with { Number = place } : Refuse("no such item place", out problem);
            case GetItem:
                if (!InRange(fields[2], limits.ItemTypes, out int type)) return Refuse("no such item type", out problem);
                return InRange(fields[3], limits.ItemPlaces, out int index) ? command with { Number = type, Second = index } : Refuse("no such item place", out problem);
            case Emote:
                return InRange(fields[2], limits.Emotes, out int emote) ? command with { Number = emote } : Refuse("no such emote", out problem);
            case LoadGun:
                string shots = fields[2];
                if (shots.Length is < MinRounds or > MaxRounds || shots.Any(c => c is not ('0' or '1')))
                    return Refuse("not a magazine of 3 to 8 rounds", out problem);
                return command with { Shots = shots };
            default:
                return command;
        }
    }

    /// <summary>A plain decimal (digits only) from 0 to <paramref name="count"/> - 1.</summary>
    private static bool InRange(string field, int count, out int value)
    {
        value = -1;
        return field.Length is > 0 and <= 9 && field.All(char.IsAsciiDigit)
            && int.TryParse(field, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value < count;
    }

    private static RoomCommand? Refuse(string reason, out string problem)
    {
        problem = reason;
        return null;
    }
}
