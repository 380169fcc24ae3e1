namespace LastShell.Simulation.Bot;

/// <summary>What every player of the local side goes by: when a move is its to make, and where a dealt item goes.</summary>
internal static class LocalTurn
{
    /// <summary>
    /// A local player's loop: each frame, a dealt item is put down after a think; otherwise, once the move is the
    /// side's, after a think and if it still is, the player's own turn runs.
    /// </summary>
    public static IEnumerator Play(World world, References refs, Func<float> thinkSeconds, Func<IEnumerator> turn)
    {
        while (true)
        {
            yield return null;
            if (ItemManager.IsFloatingItem)
            {
                yield return new WaitForSeconds(thinkSeconds());
                PlaceDealtItem(world, refs);
                continue;
            }
            if (!MayAct(refs)) continue;
            yield return new WaitForSeconds(thinkSeconds());
            if (MayAct(refs)) yield return turn();
        }
    }

    /// <summary>The local player's move, with nothing under way and no new magazine or dealing on show.</summary>
    public static bool MayAct(References refs) =>
        GameManager.Initialized && !Server.CatchingUp && GameManager.IsMyTurn() && !GameManager.AwaitAction
        && !refs.GameManager.FinishedGame && ItemManager.FinishedPlacingItems && !ItemManager.IsFloatingItem
        && refs.Gun.Shots.Count > 0 && !refs.Gun.Rounds.Exists(r => r.ActiveSelf);

    /// <summary>Touches a free place of the local row, at random, for the item being dealt.</summary>
    public static void PlaceDealtItem(World world, References refs)
    {
        var free = refs.ItemManager.ItemsPlace0.Where(p => p.Item is null).ToList();
        if (free.Count > 0) world.Ui.TouchObject(free[GameRandom.Range(0, free.Count - 1)].GameObject);
    }
}
