/*
 * Judges frames drawn by the real game by coarse colour figures, not against a stored picture.
 * Each test runs the game in its own temporary directory, requires exit code 0 before it opens the
 * PNG, and then compares the mean colours of squares at fixed places. The exit check comes first
 * and prints the process's output, so a failed start is not mistaken for a wrong picture.
 */
using LastShell.Desktop.Preview;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Window;

/// <summary>Runs the game in a window under Xvfb (software GL), saves a screenshot after 2 s and looks at it.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests
{
    [Fact]
    public void The_default_scene_is_drawn_into_a_full_size_picture_with_a_lit_scene_in_the_middle()
    {
        using var dir = new TempDirectory();
        var shot = dir.Sub("shots/default.png");

        var run = GameProcess.RunUnderXvfb(dir.Path, "--profile", dir.Sub("profile"), "--screenshot", shot, "--after", "2");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}\n{run.Stdout}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var picture = new PngPicture(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors() > 500, $"only {picture.DistinctColors()} colours: the picture is nearly blank");
        var centre = picture.MeanAround(640, 400, 120);
        // Both squares reach 15 pixels from their centre, so they lie wholly inside the 1280x720
        // picture at opposite corners. The middle must differ from each of them.
        var corners = new[] { picture.MeanAround(20, 20, 15), picture.MeanAround(1260, 700, 15) };
        foreach (var corner in corners)
            Assert.True(Distance(centre, corner) > 30, $"centre {centre} looks like a corner {corner}");
        // The log is looked for under the directory given to the run, not under the profile.
        Assert.True(File.Exists(Path.Combine(dir.Path, "state", "lastshell", "lastshell.log")), "no log file was written");
    }

    /// <summary>The engine's space is left-handed: a camera without rotation looks along +z, with +x to the right and +y up.</summary>
    [Fact]
    public void Scene_axes_land_on_screen_the_way_the_engine_means_them()
    {
        using var dir = new TempDirectory();
        var shot = dir.Sub("axes.png");

        var run = GameProcess.RunUnderXvfb(dir.Path, "--profile", dir.Sub("profile"), "--scene", PreviewScenes.Axes, "--screenshot", shot, "--after", "2");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var picture = new PngPicture(shot);
        // Boxes at x = ±2 and y = 1.6, 6 ahead, with a 60° vertical view on 16:9.
        AssertDominant(picture.MeanAround(848, 360, 20), 'r', "the box at +x should be on the right");
        AssertDominant(picture.MeanAround(432, 360, 20), 'g', "the box at -x should be on the left");
        // Half the height over tan 30° is about 623.5, so at distance 6 one unit covers about 104
        // pixels: x = 2 lands 208 from the centre (848 or 432), and y = 1.6 lands 166 above it, at
        // 360 - 166 = 194, since picture rows count downwards.
        AssertDominant(picture.MeanAround(640, 194, 20), 'b', "the box at +y should be above the centre");
        var middle = picture.MeanAround(640, 360, 40);
        Assert.True(middle.R + middle.G + middle.B < 60, $"the middle shows {middle}: something behind the camera was drawn");
    }

    /// <summary>
    /// Asks for a clear lead rather than an exact colour, which leaves room for shading: for 'r',
    /// (200, 90, 40) passes but (200, 110, 40) fails, as 200 is not over 220. A letter other than
    /// 'r' or 'g' is taken as blue.
    /// </summary>
    private static void AssertDominant((double R, double G, double B) c, char channel, string why)
    {
        var (own, other1, other2) = channel switch
        {
            'r' => (c.R, c.G, c.B),
            'g' => (c.G, c.R, c.B),
            _ => (c.B, c.R, c.G),
        };
        Assert.True(own > 120 && own > 2 * other1 && own > 2 * other2, $"{why}; found {c}");
    }

    /// <summary>
    /// Straight-line distance in RGB, from 0 to about 441. A difference of 18 in each channel gives
    /// about 31, just over the 30 asked for above.
    /// </summary>
    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
