/*
 * Checks the opponent's figure in its two modes: posed by the animator, or loose as a ragdoll
 * after a hit. A body part's IsKinematic tells the modes apart, being true while the animator
 * drives the figure and false while physics does. Shots go through the manager and the host is
 * stepped until the chest changes mode. The later tests cover the item animations, where an
 * animator parameter drives a pose weight that PoseBlender eases in and out.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Physics;
using LastShell.Game.Tests.match;
using LastShell.Game.items;
using LastShell.Game.match;

namespace LastShell.Game.Tests.items;

public class OpponentTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// With a live round the figure falls whenever the first argument is false, whoever fires: the
    /// first case is the opponent shooting itself. With true the hit goes elsewhere, and a blank
    /// leaves it standing.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    public void A_live_hit_on_the_opponent_makes_it_a_ragdoll_from_0_2_s_after_the_hit_for_one_second(bool option, bool shooter, bool live, bool ragdoll)
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        // Replaces the opening's magazine, so the chambered round is the one the case asks for.
        match.SetMagazine(live, false);
        if (!shooter) GameManager.Turn = 1;
        var opponent = match.Refs.Opponent;
        var chest = opponent.Chest;
        double shot = Time.GameTime;

        match.Manager.Shoot(option, shooter, false);

        bool fell = match.Host.RunUntil(() => !chest.IsKinematic, 3);
        // For the cases without a fall, the full 3 s pass with the chest still kinematic, which is
        // well beyond the 1.2 s a fall would need.
        Assert.Equal(ragdoll, fell);
        if (!ragdoll) return;
        // The hit lands 1 s into the shot.
        Assert.Equal(1.2, Time.GameTime - shot, 0.02);
        Assert.All(opponent.BodyParts, b => Assert.False(b.IsKinematic));
        Assert.False(opponent.Animator.Enabled);
        Assert.NotEqual(Vector3.Zero, chest.Velocity);

        double fall = Time.GameTime;
        Assert.True(match.Host.RunUntil(() => chest.IsKinematic, 2));
        Assert.Equal(1, Time.GameTime - fall, 0.02);
        Assert.All(opponent.BodyParts, b => Assert.True(b.IsKinematic));
        Assert.True(opponent.Animator.Enabled);
        // Every part must be back within a thousandth of a unit of its starting position, or
        // repeated hits would leave the figure out of shape.
        for (int i = 0; i < opponent.BodyParts.Length; i++)
            Assert.True(Vector3.Distance(opponent.BodyPartsInitialPos[i].Position, opponent.BodyParts[i].Transform.Position) < 1e-3f,
                opponent.BodyParts[i].GameObject.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hit_throws_the_figure_back_along_the_shot_and_the_beaten_figure_stays_slumped(bool lastLife)
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        match.SetMagazine(true, false);
        // With one life left the same shot decides the match, and that is what should keep the
        // figure down.
        if (lastLife) match.Manager.Lives1 = 1;
        var opponent = match.Refs.Opponent;
        var chest = opponent.Chest;

        match.Manager.Shoot(false, true, false);
        Assert.True(match.Host.RunUntil(() => !chest.IsKinematic, 3));
        // The gun's direction is read at the moment of the fall, and its height is dropped so that
        // the upward part of the push does not disturb the comparison.
        var gunForward = match.Gun.Transform.Forward with { Y = 0 };
        match.Host.Step();

        // Away from the player, the way the gun points, and up.
        var pushed = chest.Velocity;
        // A dot product of two unit vectors above 0.9 means the push lies within about 26 degrees
        // of the gun's direction on the ground plane.
        Assert.True(Vector3.Dot(Vector3.Normalize(pushed with { Y = 0 }), Vector3.Normalize(gunForward)) > 0.9f, $"pushed {pushed}, gun {gunForward}");
        Assert.True(pushed.Z > 0 && pushed.Y > 0, $"pushed {pushed}");

        // An ordinary fall lasts one second, so after two the figure is animated again; a beaten
        // one must still be loose.
        match.Host.RunFor(2);
        Assert.Equal(lastLife, !chest.IsKinematic);
        Assert.Equal(lastLife, !opponent.Animator.Enabled);
    }

    [Fact]
    public void The_figure_is_made_of_eleven_jointed_parts_animated_until_hit()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        match.Host.Step();
        var opponent = match.Refs.Opponent;

        Assert.Equal(11, opponent.BodyParts.Length);
        Assert.Equal(11, opponent.BodyPartsInitialPos.Count);
        // Ten joints for eleven parts is just enough to link them all into one tree.
        Assert.Equal(10, opponent.GetComponentsInChildren<BallJoint>().Count);
        Assert.All(opponent.BodyParts, b => Assert.True(b.IsKinematic));
        Assert.Contains(opponent.Chest, opponent.BodyParts);
    }

    /// <summary>
    /// Each row gives the method to call, the animator parameter it sets and the seconds its prop
    /// stays visible. The method is found by reflection, and nameof keeps its name in step with a
    /// rename.
    /// </summary>
    public static TheoryData<string, string, double> Animations => new()
    {
        { nameof(Opponent.SmokeAnimation), "smoke", 2 },
        { nameof(Opponent.LookAtRoundAnimation), "lookAtRound", 2.5 },
        { nameof(Opponent.DrinkAnimation), "drink", 2.5 },
        { nameof(Opponent.SawAnimation), "saw", 2.5 },
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void An_item_animation_shows_its_prop_and_eases_its_pose_in_and_out(string animation, string parameter, double seconds)
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        match.Host.Step();
        var opponent = match.Refs.Opponent;
        var poses = match.Host.Find<PoseBlender>()!;
        var prop = parameter switch
        {
            "smoke" => opponent.Syringe,
            "lookAtRound" => opponent.MagnGlass,
            "drink" => opponent.Drink,
            _ => opponent.Saw,
        };

        var result = typeof(Opponent).GetMethod(animation)!.Invoke(opponent, null);
        if (result is float length) Assert.Equal(2f, length);
        Assert.True(prop.ActiveSelf && opponent.Animator.GetBool(parameter));
        // Halfway through the ease of about 0.3 s the weight must lie between the ends, so a pose
        // that jumps fails here. By 0.35 s it must be exactly 1.
        match.Host.RunFor(0.15);
        Assert.InRange(poses.Weight(parameter), 0.3f, 0.7f);
        match.Host.RunFor(0.2);
        Assert.Equal(1f, poses.Weight(parameter));
        // Subtracts the 0.35 s already run and stops one frame early: for 2.5 s the prop is last
        // seen at about 2.483 s and must be gone two frames later.
        match.Host.RunFor(seconds - 0.35 - Frame);
        Assert.True(prop.ActiveSelf);
        match.Host.RunFor(2 * Frame);
        Assert.False(prop.ActiveSelf || opponent.Animator.GetBool(parameter));
        match.Host.RunFor(0.32);
        Assert.Equal(0f, poses.Weight(parameter));
    }

    [Fact]
    public void A_pose_follows_a_parameter_changed_while_the_blender_was_switched_off()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        match.Host.Step();
        var animator = match.Refs.Opponent.Animator;
        var poses = match.Host.Find<PoseBlender>()!;

        // The parameter changes while the blender is off, so it has to read the current value once
        // it is back on rather than rely on having seen the change. The second half checks the
        // same for a parameter being cleared.
        poses.Enabled = false;
        animator.SetBool("drink", true);
        poses.Enabled = true;
        match.Host.RunFor(0.35);
        Assert.Equal(1f, poses.Weight("drink"));

        poses.Enabled = false;
        animator.SetBool("drink", false);
        poses.Enabled = true;
        match.Host.RunFor(0.35);
        Assert.Equal(0f, poses.Weight("drink"));
    }
}
