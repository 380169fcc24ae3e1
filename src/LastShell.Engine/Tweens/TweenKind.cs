namespace LastShell.Engine.Tweens;

/// <summary>A newer tween of one kind on an object replaces the older one of that kind.</summary>
public enum TweenKind
{
    Move,
    Rotate,
    Scale,
    Shake,
    Color,
}
