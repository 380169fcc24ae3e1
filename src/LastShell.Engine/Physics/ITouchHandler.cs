namespace LastShell.Engine.Physics;

/// <summary>A component told when the player touches a collider on its object.</summary>
public interface ITouchHandler
{
    void OnTouch();
}
