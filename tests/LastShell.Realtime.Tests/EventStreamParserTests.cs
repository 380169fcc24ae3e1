/*
 * Checks that the event stream parser gives the same events however its input is cut into reads
 * and whichever line ending it uses. Fixture turns one list of lines into bytes with a given
 * ending, and Parse feeds chunks to a fresh parser and collects what comes out. The later tests
 * pin down when an event is released and what is skipped.
 */
using System.Text;
using LastShell.Realtime.EventStream;

namespace LastShell.Realtime.Tests;

public sealed class EventStreamParserTests
{
    // One of every event kind a database stream sends, plus a comment, multi-line data and non-ASCII text.
    private static readonly string[] Lines =
    [
        "event: put",
        "data: {\"path\":\"/\",\"data\":{\"a\":1}}",
        "",
        ": a comment line is ignored",
        "event: patch",
        "data: {\"path\":\"/\",\"data\":{\"b\":2}}",
        "",
        "event: keep-alive",
        "data: null",
        "",
        "event: cancel",
        "data: null",
        "",
        "event: auth_revoked",
        "data: credential is no longer valid",
        "",
        "data: first line",
        "data:second line",
        "",
        "event: put",
        "data: {\"path\":\"/x\",\"data\":\"é ü 中 🎲\"}",
        "",
    ];

    /// <summary>
    /// In the order of the lines above. The block without an event name becomes "message", its two
    /// data lines are joined by a newline, and the space after "data:" is optional.
    /// </summary>
    private static readonly ServerSentEvent[] Expected =
    [
        new("put", "{\"path\":\"/\",\"data\":{\"a\":1}}"),
        new("patch", "{\"path\":\"/\",\"data\":{\"b\":2}}"),
        new("keep-alive", "null"),
        new("cancel", "null"),
        new("auth_revoked", "credential is no longer valid"),
        new("message", "first line\nsecond line"),
        new("put", "{\"path\":\"/x\",\"data\":\"é ü 中 🎲\"}"),
    ];

    public static TheoryData<string> LineEndings => new() { "\n", "\r\n", "\r" };

    [Theory]
    [MemberData(nameof(LineEndings))]
    public void A_stream_read_in_one_piece_gives_every_event(string lineEnd)
    {
        Assert.Equal(Expected, Parse([Fixture(lineEnd)]));
    }

    [Theory]
    [MemberData(nameof(LineEndings))]
    public void Every_split_into_two_reads_gives_the_same_events(string lineEnd)
    {
        byte[] bytes = Fixture(lineEnd);
        // Cuts at each inner position, so some cuts fall between "\r" and "\n" and others inside a
        // multi-byte character such as the emoji.
        for (int split = 1; split < bytes.Length; split++)
            Assert.Equal(Expected, Parse([bytes[..split], bytes[split..]]));
    }

    [Theory]
    [MemberData(nameof(LineEndings))]
    public void Reads_of_one_byte_give_the_same_events(string lineEnd)
    {
        byte[] bytes = Fixture(lineEnd);
        Assert.Equal(Expected, Parse(bytes.Select(b => new[] { b }).ToArray()));
    }

    [Fact]
    public void An_event_is_given_only_once_its_blank_line_arrives()
    {
        var parser = new EventStreamParser();
        var events = new List<ServerSentEvent>();

        // The data line is complete here, but more data lines could follow, so the parser has to
        // hold the event back.
        parser.Feed("event: put\ndata: {}\n"u8, events);
        Assert.Empty(events);
        parser.Feed("\n"u8, events);

        Assert.Equal([new ServerSentEvent("put", "{}")], events);
    }

    [Fact]
    public void A_byte_order_mark_and_events_without_data_are_skipped()
    {
        // The mark comes as a chunk of its own, before any text. The ping has no data line and so
        // yields no event.
        var events = Parse([[0xEF, 0xBB, 0xBF], "event: ping\n\nevent: put\ndata: 1\n\n"u8.ToArray()]);

        Assert.Equal([new ServerSentEvent("put", "1")], events);
    }

    private static byte[] Fixture(string lineEnd) =>
        Encoding.UTF8.GetBytes(string.Concat(Lines.Select(line => line + lineEnd)));

    private static List<ServerSentEvent> Parse(byte[][] chunks)
    {
        var parser = new EventStreamParser();
        var events = new List<ServerSentEvent>();
        foreach (byte[] chunk in chunks)
            parser.Feed(chunk, events);
        return events;
    }
}
