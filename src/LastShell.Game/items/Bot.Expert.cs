using LastShell.Game.match;
using LastShell.Game.odds;

namespace LastShell.Game.items;

/// <summary>
/// The Expert level: each step of its turn is the choice of best expected outcome by <see cref="ExpertModel"/>,
/// from what a player can know. It acts through the same item places, gun and waits as the other levels.
/// </summary>
public sealed partial class Bot
{
    private ExpertModel? _expert;

    /// <summary>What the bot's own Magnifying glass showed, while the magazine still holds that many rounds.</summary>
    private (int AtCount, bool Live)? _seen;

    /// <summary>The worst time one of the expert's decisions took in this match, in milliseconds.</summary>
    public double SlowestDecisionMilliseconds { get; private set; }

    private IEnumerator ExpertTurnCor()
    {
        _seen = null;
        while (Shots.Count > 0)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var choice = (_expert ??= new ExpertModel()).Decide(ExpertView());
            SlowestDecisionMilliseconds = Math.Max(SlowestDecisionMilliseconds, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (choice.Action.Fires || Row.FirstOrDefault(p => p.Item is not null && p.ItemType == choice.Action.ItemType) is not { } place)
            {
                yield return FireCor(choice.Action.AtOpponent);
                yield break;
            }
            Log.Info($"BOT USES: {Row.IndexOf(place)}, {place.ItemType}");
            int type = place.ItemType;
            if (type == ItemTypes.MagnifyingGlass) _seen = (Shots.Count, Shots.Peek());
            bool ejectsLast = type == ItemTypes.EnergyDrink && Shots.Count == 1;
            place.UseItem(false, true);
            // The drink's reload deals anew and starts the bot's turn again.
            if (ejectsLast) yield break;
            var effect = place.Effect;
            yield return new WaitForSeconds(ItemSeconds);
            // The ejected round must be out, and shown, before the next choice.
            if (type == ItemTypes.EnergyDrink && effect is { IsRunning: true }) yield return effect;
        }
        // Only a desynchronised magazine could be empty here; the gun ends such a shot at once.
        yield return FireCor(true);
    }

    /// <summary>The position as the bot sees it: counts, lives, items and cuffs of both sides, and its own glance.</summary>
    private PublicState ExpertView()
    {
        int live = Shots.Count(r => r);
        var next = _seen is { } seen && seen.AtCount == Shots.Count ? (seen.Live ? NextRound.Live : NextRound.Blank) : NextRound.Unknown;
        var gm = Ref.GameManager;
        var me = new SideState(Math.Clamp(gm.Lives1, 1, HealthSystem.MaxLives), Holding(Row), Opponent.IsCuffed);
        var them = new SideState(Math.Clamp(gm.Lives0, 1, HealthSystem.MaxLives), Holding(Ref.ItemManager.ItemsPlace0), Player.IsCuffed);
        return new PublicState(live, Shots.Count - live, me, them, next, !Ref.Gun.Barrel.ActiveSelf);
    }

    private static ItemCounts Holding(IEnumerable<ItemPlace> row) =>
        ItemCounts.Count(row.Select(p => p.Item is null ? (int?)null : p.ItemType));
}
