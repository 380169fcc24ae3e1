using LastShell.Game.match;

namespace LastShell.Game.ui;

/// <summary>The computer opponent's level on the opponent card, in a bot match only.</summary>
public sealed class OpponentLevelLabel : Component
{
    public References Ref = null!;
    public Text Label = null!;

    protected override void Start() => Label.Value = Info.LoadBotScene ? Ref.Bot.Level.ToString() : "";
}
