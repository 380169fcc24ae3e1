/*
 * Pins down the text of room commands and of player entries, in both directions. RoomCommand.Parse
 * takes a sender, a verb and its arguments joined by dashes, and gives either a command with an
 * empty problem or null with a reason; the For methods and Text write the same grammar. A player
 * entry joins a name and a count with one dash, so dashes inside the name must be escaped.
 */
using LastShell.Game.online;

namespace LastShell.Game.Tests.online;

public class CommandParsingTests
{
    /// <summary>
    /// These are counts, and indexes start at 0: with 8 places useItem-7 is read and useItem-8
    /// refused, and likewise item type 4 and emote 3 are the last ones allowed.
    /// </summary>
    private static readonly CommandLimits Limits = new(ItemTypes: 5, ItemPlaces: 8, Emotes: 4);

    /// <summary>
    /// Arguments that a verb does not take stay 0, false or empty, and the comparison of whole
    /// commands checks them too. For getItem the first number is the item type and the second the
    /// place. The flag is read in any case, unlike the verb.
    /// </summary>
    [Theory]
    [InlineData("id-shoot-True", "shoot", 0, 0, true, "")]
    [InlineData("id-shoot-false", "shoot", 0, 0, false, "")]
    [InlineData("id-shoot-FALSE", "shoot", 0, 0, false, "")]
    [InlineData("id-useItem-7", "useItem", 7, 0, false, "")]
    [InlineData("id-getItem-4-0", "getItem", 4, 0, false, "")]
    [InlineData("id-emote-3", "emote", 3, 0, false, "")]
    [InlineData("id-loadGun-101", "loadGun", 0, 0, false, "101")]
    [InlineData("id-loadGun-10110011", "loadGun", 0, 0, false, "10110011")]
    [InlineData("id-finishedGettingItems", "finishedGettingItems", 0, 0, false, "")]
    [InlineData("id-pause", "pause", 0, 0, false, "")]
    [InlineData("id-unPause", "unPause", 0, 0, false, "")]
    [InlineData("id-quit", "quit", 0, 0, false, "")]
    public void Well_formed_commands_are_read_with_their_arguments(string text, string verb, int number, int second, bool flag, string shots)
    {
        var command = RoomCommand.Parse(text, Limits, out _);

        Assert.Equal(new RoomCommand("id", verb, number, second, flag, shots), command);
    }

    /// <summary>
    /// Needs at least one row for each verb, or The_round_trip_covers_every_verb fails. Shoot has
    /// two, one for each value of its flag.
    /// </summary>
    public static TheoryData<RoomCommand, string> EveryVerb => new()
    {
        { RoomCommand.ForShoot("id", atSelf: true), "id-shoot-True" },
        { RoomCommand.ForShoot("id", atSelf: false), "id-shoot-False" },
        { RoomCommand.ForUseItem("id", 7), "id-useItem-7" },
        { RoomCommand.ForGetItem("id", 4, 0), "id-getItem-4-0" },
        { RoomCommand.ForEmote("id", 3), "id-emote-3" },
        { RoomCommand.ForLoadGun("id", "10110011"), "id-loadGun-10110011" },
        { RoomCommand.ForFinishedGettingItems("id"), "id-finishedGettingItems" },
        { RoomCommand.ForPause("id"), "id-pause" },
        { RoomCommand.ForUnPause("id"), "id-unPause" },
        { RoomCommand.ForQuit("id"), "id-quit" },
        { RoomCommand.ForOpponentGone("id"), "id-opponentGone" },
    };

    [Theory]
    [MemberData(nameof(EveryVerb))]
    public void Every_command_is_written_in_the_room_grammar_and_read_back_as_itself(RoomCommand command, string text)
    {
        Assert.Equal(text, command.Text);
        Assert.Equal(command, RoomCommand.Parse(command.Text, Limits, out string problem));
        Assert.Equal("", problem);
    }

    [Fact]
    public void The_round_trip_covers_every_verb()
    {
        // IsLiteral keeps the constants only. Each public constant of RoomCommand is thus taken
        // for a verb: one that is not a string would fail the cast, and any other string would
        // need a row in EveryVerb.
        var verbs = typeof(RoomCommand).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!);

        Assert.Equal(verbs.Order(), EveryVerb.Select(row => ((RoomCommand)row[0]).Verb).Distinct().Order());
    }

    /// <summary>
    /// The arguments are counted before they are read: "id-useItem--1" splits into an empty
    /// argument and "1", so it fails on the count and not on the number. "id-loadGun-" has one
    /// empty argument, passes the count and fails as a magazine. Numbers must be plain ASCII
    /// digits, so a sign, a space, an exponent, a digit of another script and a value too large are
    /// refused alike.
    /// </summary>
    [Theory]
    [InlineData("", "no sender and verb")]
    [InlineData("id", "no sender and verb")]
    [InlineData("-shoot-True", "no sender and verb")]
    [InlineData("id-dance", "unknown verb")]
    [InlineData("id-Shoot-True", "unknown verb")]
    [InlineData("id-shoot", "shoot takes 1 argument(s)")]
    [InlineData("id-shoot-True-x", "shoot takes 1 argument(s)")]
    [InlineData("id-quit-now", "quit takes 0 argument(s)")]
    [InlineData("id-getItem-1", "getItem takes 2 argument(s)")]
    [InlineData("id-shoot-Yes", "the shoot flag is not True or False")]
    [InlineData("id-shoot- True", "the shoot flag is not True or False")]
    [InlineData("id-useItem-8", "no such item place")]
    [InlineData("id-useItem--1", "useItem takes 1 argument(s)")]
    [InlineData("id-useItem-+1", "no such item place")]
    [InlineData("id-useItem- 1", "no such item place")]
    [InlineData("id-useItem-1e1", "no such item place")]
    [InlineData("id-useItem-99999999999", "no such item place")]
    [InlineData("id-getItem-5-0", "no such item type")]
    [InlineData("id-getItem-0-8", "no such item place")]
    [InlineData("id-emote-4", "no such emote")]
    [InlineData("id-emote-٣", "no such emote")]
    [InlineData("id-loadGun-10", "not a magazine of 3 to 8 rounds")]
    [InlineData("id-loadGun-101100110", "not a magazine of 3 to 8 rounds")]
    [InlineData("id-loadGun-102", "not a magazine of 3 to 8 rounds")]
    [InlineData("id-loadGun-", "not a magazine of 3 to 8 rounds")]
    public void Anything_else_is_refused_with_its_reason(string text, string reason)
    {
        Assert.Null(RoomCommand.Parse(text, Limits, out string problem));
        Assert.Equal(reason, problem);
    }

    /// <summary>
    /// The percent sign is escaped as well as the dash, so a name that is literally "%2D" is
    /// written "%252D" and does not come back as a dash. A negative count becomes 0, as its minus
    /// would be a second dash.
    /// </summary>
    [Theory]
    [InlineData("Ann", 1200, "Ann-1200", "Ann")]
    [InlineData("Ann-Marie", 1200, "Ann%2DMarie-1200", "Ann-Marie")]
    [InlineData("100%-sure", 5, "100%25%2Dsure-5", "100%-sure")]
    [InlineData("%2D", 5, "%252D-5", "%2D")]
    [InlineData("Guest #0123456789", -30, "Guest #0123456789-0", "Guest #0123456789")]
    [InlineData("", 0, "-0", "")]
    public void Player_entries_carry_any_name_through_with_one_dash_and_no_negative_count(string name, int trofies, string entry, string readName)
    {
        Assert.Equal(entry, PlayerEntry.Format(name, trofies));
        Assert.Single(entry, '-');
        // Parse returns the count as text, so the expected number is formatted the same way.
        Assert.Equal((readName, Math.Max(0, trofies).ToString(System.Globalization.CultureInfo.InvariantCulture)), PlayerEntry.Parse(entry));
    }

    [Fact]
    public void An_entry_written_by_a_device_that_does_not_escape_is_read_at_its_last_dash()
    {
        // Splitting at the last dash keeps "Ann-Marie" whole, since the count itself holds no
        // dash. With no dash at all, the whole text is the name and the count is empty.
        Assert.Equal(("Ann-Marie", "1200"), PlayerEntry.Parse("Ann-Marie-1200"));
        Assert.Equal(("Ann", ""), PlayerEntry.Parse("Ann"));
    }
}
