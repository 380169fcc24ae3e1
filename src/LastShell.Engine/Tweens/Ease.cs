namespace LastShell.Engine.Tweens;

public enum Ease
{
    Linear,
    In,
    Out,
    InOut,
    StrongIn,
    StrongOut,
}

public static class EaseCurves
{
    /// <summary>The eased fraction for a linear fraction t in [0, 1]; 0 maps to 0 and 1 to 1.</summary>
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.In => t * t,
        Ease.Out => 1 - (1 - t) * (1 - t),
        Ease.InOut => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.StrongIn => t * t * t * t * t,
        Ease.StrongOut => 1 - MathF.Pow(1 - t, 5),
        _ => t,
    };
}
