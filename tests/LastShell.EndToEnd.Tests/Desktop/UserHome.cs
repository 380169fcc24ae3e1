using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Desktop;

/// <summary>The executable as a user starts it: HOME and the XDG base directories all inside one folder.</summary>
internal static class UserHome
{
    public static LastShellProcess Start(string home, params string[] args) =>
        LastShellProcess.Start(new ProcessLaunch(Path.Combine(home, ".local", "state"), args)
        {
            Environment = new Dictionary<string, string?>
            {
                ["HOME"] = home,
                ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
                ["XDG_STATE_HOME"] = Path.Combine(home, ".local", "state"),
                ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"),
            },
        });
}
