using System.Numerics;
using LastShell.Game.match;

namespace LastShell.Game.Tests.match;

/// <summary>The gun stays where the figure's hands are: a routine that ends late never moves it out of a newer shot's pose.</summary>
public class GunPoseTests
{
    private static Vector3 PosePosition(Gun gun, string name) => SimpleTransform.FindPosByName(name, gun.Positions)!.Position;

    [Theory]
    [InlineData(false, "player1shoothimself", "shootSelf")]
    [InlineData(true, "player1shoot", "shoot")]
    public void A_shot_soon_after_an_ejection_keeps_its_pose_until_it_is_over(bool atPlayer, string pose, string parameter)
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        match.SetMagazine(false, true, true);
        GameManager.Turn = 1;
        var figure = match.Refs.Opponent.Animator;

        // The opponent drinks (the round is thrown out) and fires before the ejection has put the gun back.
        match.Gun.DiscardRound();
        match.Host.RunFor(2.5);
        match.Manager.Shoot(atPlayer, false, false);
        match.Host.RunFor(0.9);

        Assert.True(figure.GetBool(parameter));
        Assert.True(Vector3.Distance(PosePosition(match.Gun, pose), match.Gun.Transform.Position) < 0.01f,
            $"the gun is at {match.Gun.Transform.Position} while the figure holds it in its {parameter} pose");

        match.RunUntilActionEnds();
        Assert.False(figure.GetBool(parameter));
        Assert.True(Vector3.Distance(PosePosition(match.Gun, "initial"), match.Gun.Transform.Position) < 0.01f);
    }
}
