using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Preferences;
using LastShell.Game.Tests.items;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Simulation;
using LastShell.Simulation.Shots;

namespace LastShell.Game.Tests.match;

public enum MatchKind
{
    /// <summary>Against the computer opponent.</summary>
    Bot,

    /// <summary>Not a bot match, started at once and sending nothing, as the rules of an online match run.</summary>
    Test,

    /// <summary>A matchmaking match whose room never fills: nothing starts, commands go to a recorder.</summary>
    Matchmaking,
}

/// <summary>The game scene on the test host, with a scripted random source and a recorder of sent commands.</summary>
public sealed class MatchHost : IDisposable
{
    /// <param name="placeDealtItems">Put every dealt item down at once, so a load's dealing never holds the match up.</param>
    public MatchHost(MatchKind kind = MatchKind.Bot, MemoryPreferencesStore? preferences = null, bool placeDealtItems = true)
    {
        HeadlessStatics.Reset();
        Info.LoadBotScene = kind == MatchKind.Bot;
        Preferences = preferences ?? new MemoryPreferencesStore();
        Audio = new RecordingAudio(() => Host!.World.RealTime);
        Host = HeadlessMatch.CreateHost(random: Random, preferences: Preferences, audio: Audio);
        HeadlessMatch.Enter(Host);
        Refs = Host.Find<References>()!;
        Refs.Server.TestMode = kind == MatchKind.Test;
        Refs.Server.Channel = Sent;
        if (placeDealtItems) new GameObject("dealt item placer").AddComponent<DealtItemPlacer>();
    }

    public GameHost Host { get; }
    public ScriptedRandom Random { get; } = new(7);
    public MemoryPreferencesStore Preferences { get; }
    public RecordingAudio Audio { get; }
    public RecordingChannel Sent { get; } = new();
    public References Refs { get; }
    public GameManager Manager => Refs.GameManager;
    public Gun Gun => Refs.Gun;

    /// <summary>The draws that make the loading rule (threshold 60) load exactly these rounds, then the display's coins.</summary>
    public static int[] LoadDraws(params bool[] rounds)
    {
        var draws = new List<int> { rounds.Length };
        int live = 0;
        for (int i = 0; i < rounds.Length; i++)
        {
            int bound = 60 + 20 * i - 30 * live;
            if (rounds[i] ? bound < 1 : bound >= 100) throw new ArgumentException($"round {i} cannot be drawn that way");
            draws.Add(rounds[i] ? 1 : 100);
            if (rounds[i]) live++;
        }
        draws.AddRange(Enumerable.Repeat(1, rounds.Length));
        return draws.ToArray();
    }

    /// <summary>Plays the opening with this magazine and runs until the first shot may be fired.</summary>
    public void Open(params bool[] rounds)
    {
        Random.Then(LoadDraws(rounds));
        Assert.True(Host.RunUntil(() => ShotDriver.ReadyToShoot(Manager), 10), "the opening did not finish");
    }

    /// <summary>Puts these rounds in the magazine, chambered round first.</summary>
    public void SetMagazine(params bool[] rounds)
    {
        Gun.Shots.Clear();
        foreach (bool round in rounds) Gun.Shots.Enqueue(round);
    }

    /// <summary>Seconds of game time until the running action ends.</summary>
    public double RunUntilActionEnds(double maxSeconds = 15)
    {
        double start = Time.GameTime;
        Assert.True(Host.RunUntil(() => !GameManager.AwaitAction, maxSeconds), "the action did not end");
        return Time.GameTime - start;
    }

    public void Dispose()
    {
        Host.LoadScene("Menu");
        Host.Dispose();
        HeadlessStatics.Reset();
    }
}

public sealed class RecordingChannel : ICommandChannel
{
    public List<string> Commands { get; } = new();
    public void Append(string command) => Commands.Add(command);
}
