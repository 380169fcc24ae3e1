using LastShell.Engine.Core;
using LastShell.Game.items;

namespace LastShell.Game.Tests.items;

/// <summary>Puts each dealt item down on the first free place of the local row, by a touch, as soon as it floats.</summary>
public sealed class DealtItemPlacer : Component
{
    protected override void Update()
    {
        if (!ItemManager.IsFloatingItem || FindObjectOfType<ItemManager>() is not { } manager) return;
        if (manager.ItemsPlace0.FirstOrDefault(p => p.Item is null) is { } free) World.Ui.TouchObject(free.GameObject);
    }
}
