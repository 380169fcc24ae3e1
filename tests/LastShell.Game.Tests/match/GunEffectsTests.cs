/*
 * Fires one round in a test-mode match and samples the gun's effects twice: 0.04 s after the smoke
 * appears, when just a live round may show recoil and a room flash, and 1.5 s later, when both
 * kinds must have settled.
 */
using LastShell.Game.match;

namespace LastShell.Game.Tests.match;

public class GunEffectsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_live_round_kicks_the_gun_and_lights_the_room_a_blank_only_puffs_and_both_settle(bool live)
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        match.SetMagazine(live, false);
        var effects = match.Gun.Effects!;
        bool Smoking() => effects.Smoke.TrueForAll(p => p.GameObject.ActiveSelf);

        match.Manager.Shoot(false, true, false);
        // A live round goes off 1 s into the shot, a blank clicks 2 s in; the kick peaks a few hundredths later.
        Assert.True(match.Host.RunUntil(Smoking, 2.5));
        match.Host.RunFor(0.04);

        Assert.Equal(live, effects.Body.LocalPosition.Z < -0.3f);
        // Angles wrap at 360, so a pitch of -10 degrees reads as 350; the range accepts a tilt of
        // more than 4 degrees that way.
        Assert.Equal(live, effects.Body.LocalEulerAngles.X is > 180 and < 356);
        Assert.Equal(live, effects.RoomFlash.Enabled && effects.RoomFlash.Intensity > 1);

        match.Host.RunFor(1.5);
        Assert.True(effects.Body.LocalPosition.Length() < 0.01f, $"the gun is still kicked back: {effects.Body.LocalPosition}");
        Assert.False(effects.RoomFlash.Enabled);
        Assert.False(effects.Smoke.Exists(p => p.GameObject.ActiveSelf));
    }
}
