/*
 * Checks tweens by running a headless host for set spans of time and reading the transform between
 * runs. Each test makes its own host before its objects and tweens, and the tweens advance only
 * while that host runs. Expected values come from the share of the duration that has passed, and
 * the last run goes beyond the end wherever a final value or an empty tween list is checked.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Rendering;
using LastShell.Engine.Tweens;
using LastShell.Engine.Ui;

namespace LastShell.Engine.Tests.Tweens;

public class TweenTests
{
    [Fact]
    public void Real_time_tween_finishes_on_time_at_scale_zero_and_game_time_tween_waits()
    {
        using var host = new GameHost();
        host.World.TimeScale = 0;
        var real = new GameObject("real");
        var game = new GameObject("game");
        Tween.Move(real, new Vector3(10, 0, 0), 0.5f).SetUpdate(realTime: true);
        Tween.Move(game, new Vector3(10, 0, 0), 0.5f);
        host.RunFor(0.25);
        Assert.InRange(real.Transform.Position.X, 4.5f, 5.5f);
        // Together the two runs make exactly 0.5 s, so the end value must be reached without an
        // extra frame.
        host.RunFor(0.25);
        Assert.Equal(10f, real.Transform.Position.X);
        Assert.Equal(0f, game.Transform.Position.X);
    }

    [Fact]
    public void Delay_and_ease_shape_the_value_and_the_end_is_exact()
    {
        using var host = new GameHost();
        var go = new GameObject("go");
        Tween.Scale(go, Vector3.Zero, 1f).SetDelay(0.5f).SetEase(Ease.In);
        host.RunFor(0.5);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
        // One second in, the delay has used 0.5 s and the tween is halfway: eased progress is 0.5
        // * 0.5 = 0.25, so the scale is 1 - 0.25 = 0.75.
        host.RunFor(0.5);
        Assert.Equal(0.75f, go.Transform.LocalScale.X, 2);
        host.RunFor(0.6);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void A_newer_tween_of_the_same_kind_replaces_the_older()
    {
        using var host = new GameHost();
        var go = new GameObject("go");
        Tween.Move(go, new Vector3(10, 0, 0), 1f);
        Tween.Scale(go, new Vector3(2, 2, 2), 1f);
        host.RunFor(0.5);
        // Starts while the first move still has 0.5 s to go. The object has no parent, so local
        // and world positions agree; the scale tween is another kind and must run on.
        Tween.Move(go, new Vector3(0, 10, 0), 0.5f, local: true);
        host.RunFor(1);
        Assert.Equal(new Vector3(0, 10, 0), go.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
    }

    [Fact]
    public void Rotation_ends_on_the_target_angles_and_shake_ends_where_it_began()
    {
        using var host = new GameHost();
        var go = new GameObject("go");
        go.Transform.Position = new Vector3(1, 2, 3);
        Tween.Rotate(go, new Vector3(30, -90, 0), 0.3f).SetEase(Ease.InOut);
        Tween.Shake(go, new Vector3(0.5f, 0.5f, 0.5f), 0.5f);
        host.RunFor(0.25);
        Assert.NotEqual(new Vector3(1, 2, 3), go.Transform.Position);
        host.RunFor(0.5);
        var e = go.Transform.EulerAngles;
        Assert.Equal(30f, e.X, 2);
        // The angle given as -90 reads back as 270, the same turn.
        Assert.Equal(270f, e.Y, 2);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
    }

    [Fact]
    public void Colour_tween_on_a_destroyed_object_ends_quietly()
    {
        using var host = new GameHost();
        var go = new GameObject("img");
        var image = go.AddComponent<Image>();
        Tween.Color(image, Color.Clear, 1f).SetUpdate(realTime: true);
        host.RunFor(0.2);
        GameObject.Destroy(go);
        host.RunFor(1);
        Assert.Equal(0, host.World.Tweens.Count);
    }
}
