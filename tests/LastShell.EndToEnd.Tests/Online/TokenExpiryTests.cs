using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>ID tokens that last a few seconds expire again and again during a match of two game processes.</summary>
public sealed class TokenExpiryTests
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(3);

    [Fact]
    public async Task Tokens_that_expire_mid_match_are_renewed_and_the_match_loses_nothing()
    {
        using var data = new TempDirectory();
        await using var server = await TestServer.StartAsync(data.Sub("db"), idTokenLifetime: Lifetime);
        string code = "expiry-" + Guid.NewGuid().ToString("N");
        using var creator = DevicePair.Start(server.Address, data.Sub("a"), 1, 41, code, speed: 5);
        using var joiner = DevicePair.Start(server.Address, data.Sub("b"), 1, 42, code, join: true, speed: 5);

        var (one, other) = (await DevicePair.FinishAsync(creator), await DevicePair.FinishAsync(joiner));

        await DevicePair.CheckAsync(server.Address, one.Matches.Single(), other.Matches.Single());
        // Each side renewed at least once while the match was played, so every token in use expired in it.
        Assert.True(server.TokenRefreshes >= 2, $"{server.TokenRefreshes} refreshes");
    }
}
