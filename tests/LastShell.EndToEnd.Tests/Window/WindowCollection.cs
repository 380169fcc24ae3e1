namespace LastShell.EndToEnd.Tests.Window;

/// <summary>Tests that start the game's window run one at a time: each brings up its own X server.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
