namespace LastShell.Game.match;

/// <summary>
/// The tray beside the gun where the rounds of the current load lie once spent, fired or ejected, each with its
/// live or blank look: what both players have seen, in the order it came out. A new load clears it.
/// </summary>
public sealed class ShellTray : Component
{
    public References Ref = null!;
    public List<GameObject> Shells = new();

    protected override void Update()
    {
        var gun = Ref.Gun;
        // The magazine as loaded, front first, less what is still in it: the spent rounds, first spent first.
        int spent = Math.Clamp(gun.ShotsList.Count - gun.Shots.Count, 0, gun.ShotsList.Count);
        for (int i = 0; i < Shells.Count; i++)
        {
            bool shown = i < spent;
            if (shown && !Shells[i].ActiveSelf) gun.PaintRound(Shells[i], gun.ShotsList[i]);
            Shells[i].SetActive(shown);
        }
    }
}
