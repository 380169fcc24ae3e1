using LastShell.Game.items;
using LastShell.Game.match;

namespace LastShell.Game.ui;

/// <summary>
/// A small line naming the keys of what can be done now, each the first time it can be done in this run of the
/// program: shown until its key is used or it has been on screen for <see cref="ShowSeconds"/>.
/// </summary>
public sealed class KeyHints : Component
{
    public const string Menu = "Esc  menu  ·  E  emotes";
    public const string WatchMenu = "Esc  menu";
    public const string Place = "1 – 4  put the item on a place, counted from the left";
    public const string Act = "G or Space  pick up the gun  ·  1 – 4  select an item";
    public const string Use = "Its number again  use it  ·  Backspace  put it down";
    public const string Aim = "← → or A D  target  ·  Enter  fire  ·  Backspace  put the gun down";

    /// <summary>Real seconds a hint stays up when its key is not used.</summary>
    public const double ShowSeconds = 8;

    private static readonly Dictionary<string, double> Shown = new();

    public References Ref = null!;
    public GameObject ChooseShoot = null!;
    public GameObject Box = null!;
    public Text Line = null!;

    /// <summary>Forgets which hints were shown, as a new run of the program would.</summary>
    public static void Forget() => Shown.Clear();

    /// <summary>The key of this hint was used: it is not shown again.</summary>
    public void Used(string hint) => Shown[hint] = ShowSeconds;

    protected override void Update()
    {
        var hint = Current();
        if (hint is not null)
        {
            Shown.TryGetValue(hint, out var seconds);
            Shown[hint] = seconds + Time.UnscaledDeltaTime;
            Line.Value = hint;
        }
        Box.SetActive(hint is not null);
    }

    private string? Current()
    {
        string? hint = Available();
        return hint is not null && (!Shown.TryGetValue(hint, out var seconds) || seconds < ShowSeconds) ? hint : null;
    }

    private string? Available()
    {
        if (Ref.GameManager.FinishedGame) return null;
        // A watcher's keys move nothing on the table: the watched side's moves come from the room.
        if (Info.Watch) return GameManager.Initialized ? WatchMenu : null;
        if (ItemManager.IsFloatingItem) return Place;
        if (!GameManager.Initialized) return null;
        if (ChooseShoot.ActiveInHierarchy) return Aim;
        if (!GameManager.IsMyTurn() || GameManager.AwaitAction || !ItemManager.FinishedPlacingItems) return Menu;
        return ItemPlace.SelectedItem is not null ? Use : Act;
    }
}
