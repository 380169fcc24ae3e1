/*
 * Checks that an error message carries a stack trace beginning at the code that logged it, and
 * that warnings and plain messages carry an empty one.
 */
using System.Runtime.CompilerServices;
using LastShell.Engine.Logging;

namespace LastShell.Engine.Tests.Logging;

public class LogTests
{
    /// <summary>
    /// Inlining would remove this method's frame from the stack, and the test looks for its name in
    /// the first line of the trace.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteFromHere(LogKind kind)
    {
        if (kind == LogKind.Error) Log.Error("broke");
        else if (kind == LogKind.Warning) Log.Warning("broke");
        else Log.Info("broke");
    }

    [Theory]
    [InlineData(LogKind.Error, true)]
    [InlineData(LogKind.Warning, false)]
    [InlineData(LogKind.Info, false)]
    public void Errors_carry_the_stack_where_they_were_written_and_other_messages_none(LogKind kind, bool traced)
    {
        var heard = new List<LogMessage>();
        void Hear(LogMessage m) => heard.Add(m);
        Log.MessageReceived += Hear;
        try
        {
            WriteFromHere(kind);
        }
        finally
        {
            // The event is static, so the handler must come off even when the write throws, or it
            // would go on hearing later tests.
            Log.MessageReceived -= Hear;
        }

        var message = Assert.Single(heard, m => m.Text == "broke");
        if (traced)
        {
            // The trace starts at the writer, not inside the log.
            var first = message.StackTrace.TrimStart().Split('\n')[0];
            Assert.Contains(nameof(WriteFromHere), first);
            // Reading the trace twice must give the same string object, so it is not built anew on
            // each read.
            Assert.Same(message.StackTrace, message.StackTrace);
        }
        else Assert.Equal("", message.StackTrace);
    }
}
