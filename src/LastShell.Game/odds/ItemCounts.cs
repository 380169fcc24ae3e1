using LastShell.Game.items;

namespace LastShell.Game.odds;

/// <summary>How many items of each type one side holds, indexed by the item type numbers.</summary>
public readonly record struct ItemCounts(int Medkits, int Saws, int Glasses, int Drinks, int Cuffs)
{
    public static readonly ItemCounts None = default;

    public int Of(int type) => type switch
    {
        ItemTypes.Medkit => Medkits,
        ItemTypes.HandSaw => Saws,
        ItemTypes.MagnifyingGlass => Glasses,
        ItemTypes.EnergyDrink => Drinks,
        ItemTypes.Handcuffs => Cuffs,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public ItemCounts With(int type, int count) => type switch
    {
        ItemTypes.Medkit => this with { Medkits = count },
        ItemTypes.HandSaw => this with { Saws = count },
        ItemTypes.MagnifyingGlass => this with { Glasses = count },
        ItemTypes.EnergyDrink => this with { Drinks = count },
        ItemTypes.Handcuffs => this with { Cuffs = count },
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public ItemCounts Without(int type) => With(type, Of(type) - 1);

    /// <summary>The counts of the item types found in a row of places (null for an empty place).</summary>
    public static ItemCounts Count(IEnumerable<int?> types)
    {
        var counts = None;
        foreach (int? type in types)
            if (type is { } t) counts = counts.With(t, counts.Of(t) + 1);
        return counts;
    }
}
