using Xunit.Abstractions;
using static LastShell.EndToEnd.Tests.Sounds.SoundMeasures;

namespace LastShell.EndToEnd.Tests.Sounds;

/// <summary>The shot reads as a shot and the blank as a blank: a crack, the pump after it, a click that is heard.</summary>
public sealed class GunSoundTests(SoundBankFixture bank, ITestOutputHelper output) : IClassFixture<SoundBankFixture>
{
    private float[] Shot => bank["shoot"].Clip.Samples;

    [Fact]
    public void The_shot_opens_with_a_broadband_crack()
    {
        // The first 15 ms: a crack carries much of its energy above 2 kHz, where a boom alone has little.
        var crack = ShareAbove(Shot, 0, 0.015, 2000);
        var boom = ShareAbove(Shot, 0.1, 0.05, 2000);
        output.WriteLine($"energy above 2 kHz: crack {crack:P0}, boom at 0.1 s {boom:P0}");
        Assert.True(crack >= 0.4, $"crack {crack:P0}");
        Assert.True(crack > 4 * boom, $"crack {crack:P0}, boom {boom:P0}");
    }

    [Fact]
    public void The_pump_is_racked_after_the_room_has_calmed()
    {
        // The rack's two clacks stand well clear of the rumble's tail just before them.
        var tail = WindowDbfs(Shot, 0.9, 0.99);
        var pull = WindowDbfs(Shot, 1.0, 1.04);
        var push = WindowDbfs(Shot, 1.17, 1.21);
        output.WriteLine($"tail {tail:0.0} dBFS, pull {pull:0.0} dBFS, push {push:0.0} dBFS");
        Assert.True(pull > tail + 6 && push > tail + 6, $"tail {tail:0.0}, pull {pull:0.0}, push {push:0.0}");
    }

    [Fact]
    public void The_blank_click_is_heard_beside_the_shot()
    {
        var shot = LoudestWindowDbfs(Shot, 0.05);
        var click = LoudestWindowDbfs(bank["empty"].Clip.Samples, 0.05);
        output.WriteLine($"loudest 50 ms: shot {shot:0.0} dBFS, blank {click:0.0} dBFS, {shot - click:0.0} dB apart");
        Assert.True(shot - click < 13, $"shot {shot:0.0} dBFS, blank {click:0.0} dBFS");
        Assert.True(shot > click, "the blank is louder than the shot");
    }
}
