/*
 * Scales each channel by 255, rounds it and clamps it, so values outside 0..1 saturate instead of
 * wrapping: 0.5 becomes 128, 1.2 becomes 255.
 */
using EngineColor = LastShell.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace LastShell.Desktop.Rendering;

/// <summary>Engine colours (floats 0..1) as Raylib's bytes.</summary>
public static class ColorConversion
{
    public static RayColor ToRaylib(this EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RayColor ToRaylib(this EngineColor c, float alphaFactor) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaFactor));

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
