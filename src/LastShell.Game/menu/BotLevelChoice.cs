using LastShell.Game.items;

namespace LastShell.Game.menu;

/// <summary>The menu's choice of the computer opponent's level: one chip per level, the chosen one lit; kept in the profile.</summary>
public sealed class BotLevelChoice : Component
{
    /// <summary>The chips and their captions, in the order of <see cref="BotLevels.All"/>.</summary>
    public List<Image> Chips = new();
    public List<Text> Captions = new();
    public Color ChosenFill, ChosenInk, OtherFill, OtherInk;

    public BotLevel Shown { get; private set; }

    protected override void Start() => Show(BotLevels.Saved());

    public void Choose(BotLevel level)
    {
        BotLevels.Save(level);
        Show(level);
    }

    private void Show(BotLevel level)
    {
        Shown = level;
        for (int i = 0; i < Chips.Count; i++)
        {
            bool chosen = BotLevels.All[i] == level;
            Chips[i].Color = chosen ? ChosenFill : OtherFill;
            Chips[i].Border = chosen ? ChosenInk : Color.Clear;
            Captions[i].Color = chosen ? ChosenInk : OtherInk;
        }
    }
}
