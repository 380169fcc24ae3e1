namespace LastShell.Desktop.Online;

/// <summary>One line of <c>backend check</c>: what was checked, whether it passed, what was seen, and what to do when it failed.</summary>
public sealed record CheckResult(string Name, bool Ok, string Detail, string? Advice = null);
