using LastShell.Desktop.App;
using LastShell.Desktop.Cli;

return Commands.Root(SceneCatalog.Default).Parse(args).Invoke();
