using LastShell.Game.match;

namespace LastShell.Game.items;

/// <summary>The computer opponent of a bot match: on its turn it may show an emote, then fires by the live rounds left.</summary>
public sealed class Bot : Component
{
    public References Ref = null!;

    private static bool IsBotsTurn() => !GameManager.IsMyTurn();

    /// <summary>Fills the bot's row after a load; the table has no item places yet, so only the turn follows.</summary>
    public void PlaceItems(int cnt)
    {
        if (IsBotsTurn()) BotTurn();
    }

    public void BotTurn()
    {
        if (!IsBotsTurn()) return;
        Log.Error("BOT TURN");
        StartCoroutine(BotTurnCor());
    }

    private IEnumerator BotTurnCor()
    {
        yield return new WaitUntil(() => ItemManager.FinishedPlacingItems);
        if (GameRandom.Range(1, 99) <= 49 && Ref.Emote.Emotes.Count > 0)
            Ref.Emote.ShowEmote(GameRandom.Range(0, Ref.Emote.Emotes.Count - 1));
        yield return new WaitForSeconds(2);
        Ref.GameManager.Shoot(GetShootState(), false, false);
    }

    /// <summary>Fire at the player when at least half of the rounds left are live.</summary>
    public bool GetShootState()
    {
        var shots = Ref.Gun.Shots;
        if (shots.Count == 0) return false;
        int live = shots.Count(s => s);
        return 2 * live >= shots.Count;
    }
}
