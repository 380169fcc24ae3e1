using System.Text;

namespace LastShell.Realtime.EventStream;

/// <summary>
/// Reads an event stream (text/event-stream) fed in chunks of any size: lines end in "\n", "\r\n" or "\r", even
/// when a chunk ends between the two; comment lines start with ':'; a blank line ends an event.
/// </summary>
internal sealed class EventStreamParser
{
    private readonly Decoder _decoder = new UTF8Encoding(false).GetDecoder();
    private readonly StringBuilder _line = new();
    private readonly StringBuilder _data = new();
    private char[] _chars = new char[1024];
    private string? _type;
    private bool _afterCarriageReturn;
    private bool _atStart = true;

    /// <summary>Adds the complete events found so far to <paramref name="events"/>; a UTF-8 sequence may span chunks.</summary>
    public void Feed(ReadOnlySpan<byte> utf8, List<ServerSentEvent> events)
    {
        int needed = _decoder.GetCharCount(utf8, flush: false);
        if (needed > _chars.Length)
            _chars = new char[Math.Max(needed, _chars.Length * 2)];
        int count = _decoder.GetChars(utf8, _chars, flush: false);
        Feed(_chars.AsSpan(0, count), events);
    }

    public void Feed(ReadOnlySpan<char> text, List<ServerSentEvent> events)
    {
        foreach (char c in text)
        {
            if (_atStart)
            {
                _atStart = false;
                if (c == '\uFEFF')
                    continue;
            }
            if (_afterCarriageReturn)
            {
                _afterCarriageReturn = false;
                if (c == '\n')
                    continue;
            }
            if (c is '\r' or '\n')
            {
                _afterCarriageReturn = c == '\r';
                EndLine(events);
            }
            else
            {
                _line.Append(c);
            }
        }
    }

    private void EndLine(List<ServerSentEvent> events)
    {
        if (_line.Length == 0)
        {
            Dispatch(events);
            return;
        }
        string line = _line.ToString();
        _line.Clear();
        if (line[0] == ':')
            return;
        int colon = line.IndexOf(':');
        string field = colon < 0 ? line : line[..colon];
        string value = colon < 0 ? "" : line[(colon + 1)..];
        if (value.StartsWith(' '))
            value = value[1..];
        if (field == "event")
            _type = value;
        else if (field == "data")
            _data.Append(value).Append('\n');
    }

    private void Dispatch(List<ServerSentEvent> events)
    {
        if (_data.Length > 0)
        {
            _data.Length--;
            events.Add(new ServerSentEvent(string.IsNullOrEmpty(_type) ? "message" : _type, _data.ToString()));
        }
        _data.Clear();
        _type = null;
    }
}
