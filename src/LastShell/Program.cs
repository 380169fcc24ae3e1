using System.CommandLine;
using LastShell.Cli;

// Until the window's command line takes these over, the executable offers its headless commands.
var root = new RootCommand("LastShell: a two-player table game with a shotgun, live and blank rounds, and items")
{
    ServeCommand.Create(),
    SoundsCommand.Create(),
    SimulateCommand.Create(),
};
return root.Parse(args).Invoke();
