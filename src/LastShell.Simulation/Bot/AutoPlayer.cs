
namespace LastShell.Simulation.Bot;

/// <summary>
/// Plays the local side only through the touches a person makes: it puts each dealt item down on a free place,
/// sometimes selects and uses an item, picks the gun up and touches a target. It goes by what a player can know:
/// the counts of live and blank rounds left, and the chambered round its own Magnifying glass showed.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Game seconds between seeing a chance to act and the touch, and between two touches of one action.</summary>
    public float ThinkSeconds = 0.4f;

    private References _ref = null!;
    private int _seenAtCount = -1;
    private bool _seenLive;

    private Gun Gun => _ref.Gun;
    private GameManager Match => _ref.GameManager;

    protected override void Start()
    {
        _ref = FindObjectOfType<References>()!;
        StartCoroutine(LocalTurn.Play(World, _ref, () => ThinkSeconds, ActCor));
    }

    protected override void Update()
    {
        // A glance holds only for the round it saw: any shot, ejection or reload changes the count.
        if (_seenAtCount != Gun.Shots.Count) _seenAtCount = -1;
    }

    private IEnumerator ActCor()
    {
        if (ChooseItem() is { } place)
        {
            bool glass = place.ItemType == ItemTypes.MagnifyingGlass;
            Touch(place.GameObject);
            yield return new WaitForSeconds(ThinkSeconds);
            if (ItemPlace.SelectedItem != place) yield break;
            Touch(place.GameObject);
            if (glass) yield return ReadChamberCor();
            yield break;
        }
        Touch(Gun.GameObject);
        yield return new WaitForSeconds(ThinkSeconds);
        if (!Gun.SelectedGun) yield break;
        bool atSelf = !AimAtOpponent();
        var target = Match.ChooseShoot.GetComponentsInChildren<Choose>(includeInactive: true).First(c => c.choice == atSelf);
        Touch(target.GameObject);
    }

    /// <summary>Watches the chamber while the glass shows it and remembers what it saw.</summary>
    private IEnumerator ReadChamberCor()
    {
        yield return new WaitUntil(() => Gun.ChamberRound.ActiveSelf || !GameManager.AwaitAction);
        if (!Gun.ChamberRound.ActiveSelf) yield break;
        _seenLive = Gun.ChamberRound.GetComponent<MeshRenderer>()?.Material == Gun.live;
        _seenAtCount = Gun.Shots.Count;
    }

    private bool Knows => _seenAtCount == Gun.Shots.Count;

    private float LiveShare => Gun.Shots.Count == 0 ? 0 : (float)Gun.Shots.Count(s => s) / Gun.Shots.Count;

    private bool AimAtOpponent() => Knows ? _seenLive : LiveShare >= 0.5f;

    /// <summary>Simple sensible play: heal when hurt, look when in doubt, saw for a known live round, cuff now and then.</summary>
    private ItemPlace? ChooseItem()
    {
        var row = _ref.ItemManager.ItemsPlace0;
        ItemPlace? Holding(int type) => row.FirstOrDefault(p => p.Item is not null && p.ItemType == type);
        bool Sometimes(int percent) => GameRandom.Range(1, 100) <= percent;

        if (Match.Lives0 < HealthSystem.MaxLives && Holding(ItemTypes.Medkit) is { } medkit) return medkit;
        if (!Knows && Holding(ItemTypes.MagnifyingGlass) is { } glass && Sometimes(75)) return glass;
        bool likelyLive = Knows ? _seenLive : LiveShare >= 0.75f;
        if (likelyLive && Gun.Barrel.ActiveSelf && Holding(ItemTypes.HandSaw) is { } saw) return saw;
        if (!Opponent.IsCuffed && Holding(ItemTypes.Handcuffs) is { } cuffs && Sometimes(50)) return cuffs;
        if (!Knows && LiveShare is > 0.3f and < 0.7f && Holding(ItemTypes.EnergyDrink) is { } drink && Sometimes(40)) return drink;
        return null;
    }

    private void Touch(GameObject target) => World.Ui.TouchObject(target);
}
