namespace LastShell.Game.match;

/// <summary>A value cell through which a timed routine hands a result back to its caller.</summary>
public sealed class Ref<T>(T value)
{
    private T backing = value;

    public T Value
    {
        get => backing;
        set => backing = value;
    }
}
