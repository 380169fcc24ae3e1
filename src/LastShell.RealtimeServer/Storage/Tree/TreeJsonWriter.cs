using System.Text.Json;

namespace LastShell.RealtimeServer.Storage.Tree;

/// <summary>
/// Writes leaves that come in path order as one JSON value rooted at a given path: nested maps are opened and
/// closed as the paths go, so no tree is built. Nothing written gives null.
/// </summary>
internal sealed class TreeJsonWriter
{
    private readonly Utf8JsonWriter _writer;
    private readonly int _rootLength;
    private readonly List<int> _openEnds = [];
    private byte[] _previous = [];
    private bool _wroteAny;
    private bool _scalarAtRoot;

    /// <param name="rootLength">Length of the root's encoded path, which every added path starts with.</param>
    public TreeJsonWriter(Utf8JsonWriter writer, int rootLength)
    {
        _writer = writer;
        _rootLength = rootLength;
    }

    public void Add(byte[] path, string valueJson)
    {
        ReadOnlySpan<byte> relative = path.AsSpan(_rootLength);
        if (relative.IsEmpty)
        {
            // A scalar at the root itself: the only leaf there can be.
            _writer.WriteRawValue(valueJson, skipInputValidation: true);
            _wroteAny = true;
            _scalarAtRoot = true;
            return;
        }
        if (!_wroteAny)
        {
            _writer.WriteStartObject();
            _wroteAny = true;
        }
        int kept = KeptOpenMaps(relative);
        while (_openEnds.Count > kept)
        {
            _writer.WriteEndObject();
            _openEnds.RemoveAt(_openEnds.Count - 1);
        }
        int offset = kept == 0 ? 0 : _openEnds[^1];
        while (true)
        {
            int length = PathEncoding.SegmentLength(relative[offset..]);
            _writer.WritePropertyName(PathEncoding.DecodeSegment(relative.Slice(offset, length)));
            offset += length;
            if (offset == relative.Length)
                break;
            _writer.WriteStartObject();
            _openEnds.Add(offset);
        }
        _writer.WriteRawValue(valueJson, skipInputValidation: true);
        _previous = path;
    }

    public void Finish()
    {
        if (!_wroteAny)
        {
            _writer.WriteNullValue();
            return;
        }
        if (_scalarAtRoot)
            return;
        for (int i = 0; i <= _openEnds.Count; i++)
            _writer.WriteEndObject();
        _openEnds.Clear();
    }

    /// <summary>How many of the open maps the new path still lies in: their segments are its first ones.</summary>
    private int KeptOpenMaps(ReadOnlySpan<byte> relative)
    {
        ReadOnlySpan<byte> previous = _previous.AsSpan(Math.Min(_rootLength, _previous.Length));
        int kept = 0;
        foreach (int end in _openEnds)
        {
            if (end >= relative.Length || !relative[..end].SequenceEqual(previous[..end]))
                break;
            kept++;
        }
        return kept;
    }
}
