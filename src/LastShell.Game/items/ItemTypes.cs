namespace LastShell.Game.items;

/// <summary>The item type numbers, as carried by the command strings, with the texts shown while an item is selected.</summary>
public static class ItemTypes
{
    public const int Medkit = 0;
    public const int HandSaw = 1;
    public const int MagnifyingGlass = 2;
    public const int EnergyDrink = 3;
    public const int Handcuffs = 4;

    private static readonly string[] Titles = ["Medkit", "Hand Saw", "Magnifying glass", "Energy drink", "Handcuffs"];

    private static readonly string[] Descriptions =
    [
        "Use the Medkit to gain one life back.",
        "Remove the shotgun barrel to deal double the damage.",
        "See the current round in the chamber.",
        "Remove the current round in the chamber.",
        "Make your opponent skip their next turn.",
    ];

    public static int Count => Titles.Length;

    public static string Title(int type) => Titles[type];

    public static string Description(int type) => Descriptions[type];
}
