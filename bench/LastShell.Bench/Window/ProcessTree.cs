namespace LastShell.Bench.Window;

/// <summary>Looks at running processes through /proc: who descends from whom, and how much memory one has used at most.</summary>
public static class ProcessTree
{
    /// <summary>
    /// The first process below <paramref name="ancestor"/> running the program file <paramref name="executable"/>, or
    /// null. Judged by the file the process runs, not its command line, which a launcher's forked shells share.
    /// </summary>
    public static int? FindRunning(int ancestor, string executable)
    {
        var wanted = Path.GetFullPath(executable);
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid) || pid == ancestor) continue;
            if (!DescendsFrom(pid, ancestor)) continue;
            string? runs;
            try { runs = new FileInfo($"/proc/{pid}/exe").LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (runs == wanted) return pid;
        }
        return null;
    }

    /// <summary>The process's peak resident memory in bytes (VmHWM), or null once it has gone.</summary>
    public static long? PeakResidentBytes(int pid)
    {
        var status = Read($"/proc/{pid}/status");
        var line = status?.Split('\n').FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        if (line is null) return null;
        var kilobytes = line["VmHWM:".Length..].Trim().Split(' ')[0];
        return long.TryParse(kilobytes, out var kb) ? kb * 1024 : null;
    }

    private static bool DescendsFrom(int pid, int ancestor)
    {
        for (int depth = 0; depth < 16 && pid > 1; depth++)
        {
            if (ParentOf(pid) is not { } parent) return false;
            if (parent == ancestor) return true;
            pid = parent;
        }
        return false;
    }

    /// <summary>CPU seconds the process has used, user and system, all its threads; null once it has gone.</summary>
    public static double? CpuSeconds(int pid)
    {
        var stat = Read($"/proc/{pid}/stat");
        int close = stat?.LastIndexOf(')') ?? -1;
        if (close < 0) return null;
        // After the name: state, ppid, ... utime and stime are the 12th and 13th, in clock ticks of 1/100 s.
        var fields = stat![(close + 2)..].Split(' ');
        return fields.Length > 12 && long.TryParse(fields[11], out var user) && long.TryParse(fields[12], out var system)
            ? (user + system) / 100.0
            : null;
    }

    private static int? ParentOf(int pid)
    {
        // The command name in parentheses may hold spaces; the parent id is the second field after it.
        var stat = Read($"/proc/{pid}/stat");
        int close = stat?.LastIndexOf(')') ?? -1;
        if (close < 0) return null;
        var fields = stat![(close + 2)..].Split(' ');
        return fields.Length > 1 && int.TryParse(fields[1], out var parent) ? parent : null;
    }

    private static string? Read(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
