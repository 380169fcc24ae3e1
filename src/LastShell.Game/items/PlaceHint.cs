namespace LastShell.Game.items;

/// <summary>Lights a free place of the local row while a dealt item waits to be put down.</summary>
public sealed class PlaceHint : Component
{
    public ItemPlace Place = null!;
    public MeshRenderer Slot = null!;
    public Material Idle = null!;
    public Material Ready = null!;

    protected override void Update() => Slot.Material = ItemManager.IsFloatingItem && Place.Item is null ? Ready : Idle;
}
