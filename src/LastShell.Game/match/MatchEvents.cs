namespace LastShell.Game.match;

/// <summary>
/// What happens in the running match, raised by the match itself as it happens, for whoever follows it (the
/// simulations, tests, a recorder, a watching device). <see cref="MatchStatics.Reset"/> drops every handler when a
/// match starts, so subscribe once the game scene has woken (in Start, or after its load) and once per match.
/// </summary>
public static class MatchEvents
{
    /// <summary>Every command of the match, both sides', in the order it took effect on this device.</summary>
    public static event Action<MatchCommand>? Command;

    public static event Action<MagazineLoad>? Loaded;

    public static event Action<ShotOutcome>? ShotResolved;

    public static event Action<TurnHandOver>? TurnHandedOver;

    public static event Action<RoundEjection>? RoundEjected;

    public static event Action<ItemUse>? ItemUsed;

    public static event Action<MatchEnd>? Ended;

    /// <summary>The other device's state after a shot differs from this one's.</summary>
    public static event Action<records.DriftMark>? DriftFound;

    internal static void Raise(MatchCommand e) => Command?.Invoke(e);

    internal static void Raise(MagazineLoad e) => Loaded?.Invoke(e);

    internal static void Raise(ShotOutcome e) => ShotResolved?.Invoke(e);

    internal static void Raise(TurnHandOver e) => TurnHandedOver?.Invoke(e);

    internal static void Raise(RoundEjection e) => RoundEjected?.Invoke(e);

    internal static void Raise(ItemUse e) => ItemUsed?.Invoke(e);

    internal static void Raise(MatchEnd e) => Ended?.Invoke(e);

    internal static void Raise(records.DriftMark e) => DriftFound?.Invoke(e);

    internal static void Clear()
    {
        Command = null;
        Loaded = null;
        ShotResolved = null;
        TurnHandedOver = null;
        RoundEjected = null;
        ItemUsed = null;
        Ended = null;
        DriftFound = null;
    }
}
