using LastShell.Game.items;
using LastShell.Game.match;

namespace LastShell.Game.ui;

/// <summary>
/// The match by keyboard: 1 to 8 touch the places of one's own row (put a dealt item down, select, use), G or Space
/// touches the gun, Left / Right (A / D) choose the target and Enter touches it, Backspace touches the bare table
/// (puts down what is held), E opens and closes the emotes and 1 to 6 send one while they are open. Every key is the touch or click it stands for, sent through the same input,
/// so the rules stay those of the pointer. While a tab lies over the table the keys belong to the focus ring.
/// </summary>
public sealed class MatchKeys : Component
{
    private static readonly Key[] Digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8];

    public References Ref = null!;
    public GameObject ChooseShoot = null!;
    public FocusRing Ring = null!;
    public KeyHints Hints = null!;

    private Table? _table;
    private Choose _opponent = null!;
    private Choose _self = null!;
    private bool _aimAtSelf;
    private bool _aiming;
    private long _coveredInFrame = -1;
    private bool _covered;

    /// <summary>The target Enter fires at while the gun is held.</summary>
    public bool AimsAtSelf => _aimAtSelf;

    protected override void Start()
    {
        var choices = ChooseShoot.GetComponentsInChildren<Choose>(includeInactive: true);
        _opponent = choices.First(c => !c.choice);
        _self = choices.First(c => c.choice);
        foreach (var c in choices)
            if (c.GetComponent<Outline>() is null)
                c.GameObject.AddComponent<Outline>(o =>
                {
                    o.Enabled = false;
                    o.OutlineColor = Color.White;
                    o.Width = 0.08f;
                });
        _table = FindObjectOfType<Table>();
        Ring.Engaged = TableCovered;
    }

    protected override void Update()
    {
        TrackAim();
        var ui = World.Ui;
        if (ui.KeyDown(Key.Escape)) Hints.Used(KeyHints.Menu);
        // Every key below waits on a press: a frame without one need not ask whether the table is covered.
        if (!ui.AnyKeyDown || TableCovered()) return;
        var emotes = Ref.GameUI.D_EmoteTab;
        if (ui.KeyDown(Key.E))
        {
            Hints.Used(KeyHints.Menu);
            ui.ClickObject(emotes.ActiveSelf ? CloseEmotes(emotes) : Ref.GameUI.B_Emote.GameObject);
        }
        if (DigitPressed(ui) is { } digit)
        {
            if (emotes.ActiveSelf) PressEmote(emotes, digit);
            else PressPlace(digit);
        }
        if (ui.KeyDown(Key.G) || ui.KeyDown(Key.Space))
        {
            Hints.Used(KeyHints.Act);
            ui.TouchObject(Ref.Gun.GameObject);
        }
        if (_aiming && (ui.KeyDown(Key.Left) || ui.KeyDown(Key.Right) || ui.KeyDown(Key.A) || ui.KeyDown(Key.D)))
        {
            _aimAtSelf = !_aimAtSelf;
            ShowAim();
        }
        if (ui.KeyDown(Key.Backspace) && _table is not null) ui.TouchObject(_table.GameObject);
        if (_aiming && ui.KeyDown(Key.Enter))
        {
            Hints.Used(KeyHints.Aim);
            ui.TouchObject((_aimAtSelf ? _self : _opponent).GameObject);
        }
    }

    /// <summary>
    /// Whether a tab (the pause menu, a result, the loading screen) lies over the middle of the table. Asked by the
    /// focus ring and by these keys in one frame, it is found once there: nothing between the two updates moves a tab.
    /// </summary>
    public bool TableCovered()
    {
        if (!World.InFrame || _coveredInFrame != World.FrameCount)
        {
            _coveredInFrame = World.FrameCount;
            _covered = World.Ui.HitTest(new Vector2(Canvas.Width / 2, Canvas.Height / 2)) is not null;
        }
        return _covered;
    }

    private static int? DigitPressed(UiInput ui)
    {
        for (int i = 0; i < Digits.Length; i++)
            if (ui.KeyDown(Digits[i])) return i;
        return null;
    }

    private void PressPlace(int index)
    {
        var row = Ref.ItemManager.ItemsPlace0;
        if (index >= row.Count) return;
        Hints.Used(ItemManager.IsFloatingItem ? KeyHints.Place : ItemPlace.SelectedItem is null ? KeyHints.Act : KeyHints.Use);
        World.Ui.TouchObject(row[index].GameObject);
    }

    private void PressEmote(GameObject emotes, int index)
    {
        var choices = emotes.GetComponentsInChildren<Button>().Where(b => b.GameObject.Name.StartsWith("Emote ", StringComparison.Ordinal)).ToList();
        if (index < choices.Count) World.Ui.ClickObject(choices[index].GameObject);
    }

    private static GameObject CloseEmotes(GameObject emotes) =>
        emotes.GetComponentsInChildren<Button>().First(b => !b.GameObject.Name.StartsWith("Emote ", StringComparison.Ordinal)).GameObject;

    // A new aim starts on the opponent; the outline shows what Enter fires at.
    private void TrackAim()
    {
        bool aiming = ChooseShoot.ActiveInHierarchy;
        if (aiming == _aiming) return;
        _aiming = aiming;
        _aimAtSelf = false;
        ShowAim();
    }

    private void ShowAim()
    {
        _opponent.GetComponent<Outline>()!.Enabled = _aiming && !_aimAtSelf;
        _self.GetComponent<Outline>()!.Enabled = _aiming && _aimAtSelf;
    }
}
