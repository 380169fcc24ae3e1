using LastShell.App;
using LastShell.Cli;

return Commands.Root(SceneCatalog.Default).Parse(args).Invoke();
