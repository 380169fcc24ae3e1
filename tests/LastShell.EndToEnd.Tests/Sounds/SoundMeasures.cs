namespace LastShell.EndToEnd.Tests.Sounds;

/// <summary>Levels and spectra of a clip, as a meter would read them.</summary>
public static class SoundMeasures
{
    public const int Rate = 44100;

    public static double Dbfs(double level) => 20 * Math.Log10(Math.Max(level, 1e-12));

    /// <summary>The loudest stretch of the clip: the RMS of its loudest window, in dBFS.</summary>
    public static double LoudestWindowDbfs(float[] s, double windowSeconds)
    {
        var n = (int)(windowSeconds * Rate);
        double sum = 0, best = 0;
        for (var i = 0; i < s.Length; i++)
        {
            sum += s[i] * (double)s[i];
            if (i >= n) sum -= s[i - n] * (double)s[i - n];
            if (i >= n - 1) best = Math.Max(best, sum);
        }
        return Dbfs(Math.Sqrt(best / n));
    }

    /// <summary>RMS of a stretch, from and to seconds, in dBFS.</summary>
    public static double WindowDbfs(float[] s, double from, double to)
    {
        int a = (int)(from * Rate), b = Math.Min(s.Length, (int)(to * Rate));
        double sum = 0;
        for (var i = a; i < b; i++) sum += s[i] * (double)s[i];
        return Dbfs(Math.Sqrt(sum / Math.Max(1, b - a)));
    }

    /// <summary>The share of a stretch's energy above <paramref name="hz"/>, from its Hann-windowed spectrum.</summary>
    public static double ShareAbove(float[] s, double from, double seconds, double hz)
    {
        int a = (int)(from * Rate), n = (int)(seconds * Rate);
        double above = 0, total = 0;
        for (var k = 1; k < n / 2; k++)
        {
            double re = 0, im = 0, w = 2 * Math.PI * k / n;
            for (var i = 0; i < n; i++)
            {
                var x = s[a + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
                re += x * Math.Cos(w * i);
                im -= x * Math.Sin(w * i);
            }
            var e = re * re + im * im;
            total += e;
            if (k * (double)Rate / n >= hz) above += e;
        }
        return above / total;
    }
}
