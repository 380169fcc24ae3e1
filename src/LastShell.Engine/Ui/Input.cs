using LastShell.Engine.Core;

namespace LastShell.Engine.Ui;

/// <summary>The running world's keyboard state for this frame.</summary>
public static class Input
{
    public static bool GetKeyDown(Key key) => World.Current?.Ui.KeyDown(key) ?? false;
}
