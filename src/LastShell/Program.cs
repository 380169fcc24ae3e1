/*
 * The value UsageErrors.Invoke returns for the parsed arguments becomes the exit code.
 */
using LastShell.Desktop.App;
using LastShell.Desktop.Cli;

return UsageErrors.Invoke(Commands.Parse(SceneCatalog.Default, args));
