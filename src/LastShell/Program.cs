using LastShell.App;
using LastShell.Cli;

return UsageErrors.Invoke(Commands.Root(SceneCatalog.Default).Parse(args));
