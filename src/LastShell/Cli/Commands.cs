/*
 * Turns the command line into a PlayOptions and a call to GameProgram.Run. Parse tries a root
 * without subcommands, and builds the full one when the line is not a plain run of the game. Both
 * come from the private Root, which declares the options and sets an action that reads their
 * values back from the parse result. Rules that span several options are kept in
 * PlayOptions.Problem.
 */
using System.CommandLine;
using LastShell.Desktop.App;
using LastShell.Engine.Preferences;

namespace LastShell.Desktop.Cli;

/// <summary>The program's command line: the root command plays the game; subcommands do the rest.</summary>
public static class Commands
{
    /// <summary>Every subcommand of the program, each made by its own static factory.</summary>
    private static Command[] Subcommands() =>
    [
        SoundsCommand.Create(),
        SimulateCommand.Create(),
        ServeCommand.Create(),
        ReplayCommand.Create(),
        BackendCommand.Create(),
    ];

    /// <summary>
    /// The line parsed against the root command alone first: a line that plays the game reads the same without the
    /// subcommands, whose factories load the server's and the simulation's assemblies, a megabyte the window never
    /// uses. Any other line (a subcommand, help, a mistake) is parsed again with every subcommand.
    /// </summary>
    public static ParseResult Parse(SceneCatalog scenes, string[] args)
    {
        var root = Root(scenes, withSubcommands: false);
        var plain = root.Parse(args);
        // Both tests are needed: a subcommand's name is an error to the bare root, while --help
        // parses without error but brings its own action in place of the root's.
        return plain.Errors.Count == 0 && plain.Action == root.Action ? plain : Root(scenes).Parse(args);
    }

    public static RootCommand Root(SceneCatalog scenes) => Root(scenes, withSubcommands: true);

    /// <summary>
    /// Each call makes its own option objects, and the action captures them, so a parse result
    /// belongs to the root that produced it.
    /// </summary>
    private static RootCommand Root(SceneCatalog scenes, bool withSubcommands)
    {
        var profile = new Option<string?>("--profile")
        {
            Description = $"Directory of the preferences file (default: {FilePreferencesStore.DefaultDirectory()}, or player-2 and on inside it while another window has that one)",
            HelpName = "DIR",
        };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random numbers (default: from the clock)",
            HelpName = "N",
            CustomParser = result => ValueParsers.WholeNumber("--seed", _ => null)(result),
        };
        var scene = new Option<string?>("--scene") { Description = $"Start in this scene instead of \"{scenes.FirstScene}\"", HelpName = "NAME" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window after --after seconds, then exit", HelpName = "FILE" };
        // Null when left out, which PlayOptions.Problem tells apart from a given number: zero or
        // less is refused, and --screenshot needs a value here.
        var after = new Option<double?>("--after")
        {
            Description = "Seconds to run: real time with the window, simulated time headless or with --autoplay",
            HelpName = "SECONDS",
            CustomParser = result => ValueParsers.Number("--after", _ => null)(result),
        };
        var headless = new Option<bool>("--headless") { Description = "Run without a window on the simulated clock, 60 frames per second, as fast as the CPU allows" };
        var press = new Option<string[]>("--press")
        {
            Description = "Once SECONDS of the run have passed, click the first active widget of that name at its centre as the mouse would, or touch the scene object of that name (repeatable)",
            HelpName = ScheduledPress.Format,
        };
        // Raw text as well, matched to the Key enum in PlayOptions. The names in this description
        // are typed by hand, while the error message there lists them from the enum, so a new key
        // has to be added here too.
        var key = new Option<string[]>("--key")
        {
            Description = "Once SECONDS of the run have passed, press KEY (Tab, BackTab, Enter, Space, Escape, Backspace, Up, Down, Left, Right, Digit1..Digit8, A, D, E, G) as the keyboard would (repeatable)",
            HelpName = "KEY@SECONDS",
        };
        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "Play the player's side of matches against the computer with the simulation's auto-player, on a clock of 60 fixed frames per second run as fast as the machine allows",
        };

        var uncapped = new Option<bool>("--uncapped") { Description = "Draw as many frames as the machine allows, without the frame cap or vertical sync (for measuring)" };
        var backend = BackendOption.Create();
        var rejoin = new Option<bool>("--rejoin") { Description = "Go straight back to the online match the profile was playing when the game stopped" };
        var watch = new Option<string?>("--watch") { Description = "Go straight to watching the match in the room of this code", HelpName = "CODE" };

        var root = new RootCommand("LastShell: a two-player table game with a shotgun, live and blank rounds, and items")
        {
            profile, seed, scene, screenshot, after, headless, press, key, autoplay, uncapped, backend, rejoin, watch,
        };
        // Subcommands is called inside this branch, so none of the factories run for the first,
        // bare parse.
        if (withSubcommands)
            foreach (var command in Subcommands()) root.Add(command);

        root.SetAction(parse =>
        {
            // The arguments are positional and follow the record's order, not that of the
            // declarations above: backend comes before key here. Neighbours such as scene and
            // screenshot share a type, so swapping them would still compile. Without --seed the
            // tick count is used, which differs from run to run.
            var options = new PlayOptions(
                parse.GetValue(profile),
                parse.GetValue(seed) ?? Environment.TickCount,
                parse.GetValue(scene),
                parse.GetValue(screenshot),
                parse.GetValue(after),
                parse.GetValue(headless),
                parse.GetValue(press) ?? [],
                parse.GetValue(autoplay),
                parse.GetValue(backend),
                parse.GetValue(key) ?? [],
                parse.GetValue(rejoin),
                parse.GetValue(watch),
                parse.GetValue(uncapped));
            // The returned number becomes the exit code of the process's command.
            return GameProgram.Run(options, scenes);
        });
        return root;
    }
}
