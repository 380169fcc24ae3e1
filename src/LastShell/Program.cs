using LastShell.Desktop.App;
using LastShell.Desktop.Cli;

return UsageErrors.Invoke(Commands.Root(SceneCatalog.Default).Parse(args));
