using LastShell.Desktop.Cli;

namespace LastShell.EndToEnd.Tests.Online;

public sealed class SimulateOnlineOptionsTests
{
    [Theory]
    [InlineData("--join-code x", "--create-code, --join-code, --watch-code, --rejoin, --profile and --backend need --online")]
    [InlineData("--rejoin --profile p", "--create-code, --join-code, --watch-code, --rejoin, --profile and --backend need --online")]
    [InlineData("--online --create-code a --join-code b", "give one of --create-code, --join-code and --watch-code")]
    [InlineData("--online --join-code a --watch-code b", "give one of --create-code, --join-code and --watch-code")]
    [InlineData("--online --rejoin", "--rejoin needs --profile and no --watch-code")]
    [InlineData("--online --rejoin --profile p --watch-code a", "--rejoin needs --profile and no --watch-code")]
    [InlineData("--online --watch-code a/b", "not a room code: key contains '/'")]
    [InlineData("--online --join-code a/b", "not a room code: key contains '/'")]
    [InlineData("--online --speed 0", "--speed must be a positive number")]
    [InlineData("--online --backend ftp://host/", "--backend must be an http:// or https:// address")]
    [InlineData("--online --backend relative/path", "--backend must be an http:// or https:// address")]
    [InlineData("--online --backend https://db.example/?auth=s3cret", "--backend takes the address only; put the token in $LASTSHELL_BACKEND_TOKEN, not in a query, a #fragment or a user name")]
    [InlineData("--online --backend https://user:s3cret@db.example/", "--backend takes the address only; put the token in $LASTSHELL_BACKEND_TOKEN, not in a query, a #fragment or a user name")]
    public void Options_that_cannot_work_are_refused_before_anything_starts_and_no_token_is_echoed(string args, string error)
    {
        var parse = SimulateCommand.Create().Parse(args.Split(' '));

        Assert.Contains(error, parse.Errors.Select(e => e.Message));
        Assert.DoesNotContain(parse.Errors, e => e.Message.Contains("s3cret", StringComparison.Ordinal));
    }
}
