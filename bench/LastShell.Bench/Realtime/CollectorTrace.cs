using System.Diagnostics.Tracing;
using System.Globalization;

namespace LastShell.Bench.Realtime;

/// <summary>
/// Writes each collection of this process to a file, one line per collection: its generation and reason, the
/// suspension, the time spent marking from each kind of root (stacks, handles, the finalizer queue, older
/// generations through their cards, ...) and the bytes each kind kept alive, the rest of the pause, what was
/// promoted, and the pinned objects and handles. Where a young collection's pause goes, with thousands of connections live.
/// Asked for, it also samples allocations: which types the bytes of a command go to.
/// </summary>
internal sealed class CollectorTrace : EventListener
{
    // The variable of the server process that names the file; unset, nothing is traced.
    public const string Variable = "LASTSHELL_BENCH_GC_TRACE";

    private static readonly string[] RootNames = ["stack", "finalizer", "handles", "older", "sizedref", "overflow", "dependent", "newfinalizer"];

    // The variable that names a second file: one line per ~100 KB allocated, with the type that crossed the mark.
    public const string AllocationVariable = "LASTSHELL_BENCH_ALLOC_TRACE";

    private readonly StreamWriter _file;
    private readonly StreamWriter? _allocations;
    private readonly Lock _gate = new();
    private DateTime _suspendBegin, _suspendEnd, _lastMark, _start;
    private string _current = "";
    private readonly System.Text.StringBuilder _marks = new();

    private CollectorTrace(string path)
    {
        _file = new StreamWriter(path) { AutoFlush = true };
        if (Environment.GetEnvironmentVariable(AllocationVariable) is { Length: > 0 } allocations)
            _allocations = new StreamWriter(allocations) { AutoFlush = true };
        // The runtime's event source may have been created before this listener: enable it here too.
        foreach (var source in EventSource.GetSources())
            OnEventSourceCreated(source);
    }

    public static CollectorTrace? StartIfAsked() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new CollectorTrace(path) : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime" && _file is not null)
            EnableEvents(source, _allocations is null ? EventLevel.Informational : EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (_gate)
        {
            switch (e.EventId)
            {
                case 10:
                    _allocations?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.TimeStamp:HH:mm:ss.fff} {L(e, "AllocationAmount64") / 1024} {Field(e, "TypeName")}"));
                    break;
                case 9:
                    _suspendBegin = e.TimeStamp;
                    break;
                case 8:
                    _suspendEnd = _lastMark = e.TimeStamp;
                    break;
                case 1:
                    _start = _lastMark = e.TimeStamp;
                    _marks.Clear();
                    _current = string.Create(CultureInfo.InvariantCulture, $"gen{Field(e, "Depth")} reason {Field(e, "Reason")} type {Field(e, "Type")}");
                    break;
                case 202:
                    int type = Convert.ToInt32(Field(e, "Type"), CultureInfo.InvariantCulture);
                    string name = type < RootNames.Length ? RootNames[type] : type.ToString(CultureInfo.InvariantCulture);
                    long bytes = Convert.ToInt64(Field(e, "Bytes"), CultureInfo.InvariantCulture);
                    _marks.Append(CultureInfo.InvariantCulture, $" {name} {(e.TimeStamp - _lastMark).TotalMilliseconds:0.00}ms/{bytes / 1024}K");
                    _lastMark = e.TimeStamp;
                    break;
                case 4:
                    _current += string.Create(CultureInfo.InvariantCulture,
                        $" | gen0 {L(e, "GenerationSize0") / 1024}K promoted0 {L(e, "TotalPromotedSize0") / 1024}K gen1 {L(e, "GenerationSize1") / 1024}K promoted1 {L(e, "TotalPromotedSize1") / 1024}K gen2 {L(e, "GenerationSize2") / 1048576}M loh {L(e, "GenerationSize3") / 1048576}M poh {L(e, "GenerationSize4") / 1048576}M pinned {Field(e, "PinnedObjectCount")} handles {Field(e, "GCHandleCount")} finalizable {Field(e, "FinalizationPromotedCount")}");
                    break;
                case 2:
                    _current += string.Create(CultureInfo.InvariantCulture,
                        $" | suspend {(_suspendEnd - _suspendBegin).TotalMilliseconds:0.00}ms marks{_marks} after-marks {(e.TimeStamp - _lastMark).TotalMilliseconds:0.00}ms total {(e.TimeStamp - _start).TotalMilliseconds:0.00}ms");
                    break;
                case 3:
                    _file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.TimeStamp:HH:mm:ss.fff} {_current} | restarted after {(e.TimeStamp - _suspendBegin).TotalMilliseconds:0.00}ms"));
                    break;
            }
        }
    }

    private static object? Field(EventWrittenEventArgs e, string name)
    {
        int index = e.PayloadNames?.IndexOf(name) ?? -1;
        return index >= 0 ? e.Payload![index] : null;
    }

    private static long L(EventWrittenEventArgs e, string name) => Convert.ToInt64(Field(e, name) ?? 0, CultureInfo.InvariantCulture);

    public override void Dispose()
    {
        base.Dispose();
        _file.Dispose();
        _allocations?.Dispose();
    }
}
