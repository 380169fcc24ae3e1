using LastShell.Engine.Core;

namespace LastShell.Game.ui;

/// <summary>A marker component that scenes may carry; it has no fields and does nothing.</summary>
public sealed class LevelPlay : Component
{
}
