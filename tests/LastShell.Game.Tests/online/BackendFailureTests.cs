/*
 * Checks what an online match shows when its database or sign-in fails, and how the player gets
 * out of that state. The first two tests run an OnlineMatch over a MemoryDatabase that refuses the
 * room search for want of an index, then press retry or cancel. The other two need no match: they
 * hand exceptions straight to BackendProblem and compare the one line meant for the player and,
 * for database errors, the detail kept with it.
 */
using LastShell.Engine.Ui;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Realtime;
using LastShell.Realtime.Memory;

namespace LastShell.Game.Tests.online;

public class BackendFailureTests
{
    /// <summary>
    /// Shared by the match test and the first row of Failures, so the loading text and
    /// BackendProblem's own line are held to the same words.
    /// </summary>
    private const string IndexLine = "The database needs an index: add \".indexOn\": \"status\" at /Rooms to its rules.";

    [Fact]
    public void A_room_search_without_its_index_says_what_to_add_and_retry_searches_again_once_it_is_there()
    {
        var database = new MemoryDatabase(indexedQueriesOnly: true);
        using var match = new OnlineMatch(database: database);
        match.Start();
        match.Host.RunFor(0.2);

        var server = match.Refs.Server;
        Assert.Equal(IndexLine, match.Loading);
        Assert.True(server.B_Retry.ActiveSelf);
        Assert.True(match.Refs.GameUI.B_Cancel.ActiveSelf);
        Assert.Contains("Index not defined", server.Failure!.Detail);
        // A failed search must not count as "no open room found": nothing may have been created
        // under Rooms.
        Assert.False(match.Read("Rooms").Exists);
        // Waiting longer changes nothing: no search runs behind the reason.
        match.Host.RunFor(10);
        Assert.Equal(IndexLine, match.Loading);

        // The index is still missing, so this search fails with the same line, and the button has
        // to work a second time below.
        match.Host.Click(server.B_Retry.GetComponent<Button>()!);
        match.Host.RunFor(0.2);
        Assert.Equal(IndexLine, match.Loading);

        database.DefineIndex("Rooms", "status");
        match.Host.Click(server.B_Retry.GetComponent<Button>()!);
        Assert.True(match.Host.RunUntil(() => Server.RoomID is not null, 1));
        Assert.Null(server.Failure);
        Assert.False(server.B_Retry.ActiveSelf);
        match.Host.RunFor(0.2);
        Assert.Equal("open", match.Read($"Rooms/{Server.RoomID}/status").Value);
        Assert.Equal("Room created, waiting for player...", match.Loading);
    }

    [Fact]
    public void Cancel_after_a_failure_goes_back_to_the_menu()
    {
        using var match = new OnlineMatch(database: new MemoryDatabase(indexedQueriesOnly: true));
        match.Start();
        match.Host.RunFor(0.2);
        Assert.NotNull(match.Refs.Server.Failure);

        match.Host.Click(match.Refs.GameUI.B_Cancel.GetComponent<Button>()!);
        match.Host.Step();
        Assert.Null(match.Host.Find<Server>());
    }

    /// <summary>
    /// The status alone does not pick the line: the two 401 rows differ only in the server's text,
    /// and so do the two 400 rows. A null status means that no answer came. The last row has no
    /// line of its own, so it gets the general one with the server's text cut short.
    /// </summary>
    public static TheoryData<int?, string, string> Failures => new()
    {
        { 400, "Index not defined, add \".indexOn\": \"status\", for path \"/Rooms\", to the rules", IndexLine },
        { null, "", "The database does not answer: check its address and your network." },
        { 401, "Auth token is expired", "The database token has expired: get a new one and start again." },
        { 401, "Permission denied", "The database refused access: check the token and the database rules." },
        { 404, "not found", "No database answers at this address: check the --backend address." },
        { 503, "Service Unavailable", "The database is failing (503): try again in a while." },
        { 400, "Invalid data; couldn't parse JSON object, array, or value. And a long tail that goes on", "The database refused the request (400 Invalid data; couldn't parse JSON object, array, or value...)." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failure_reads_as_one_line_that_says_what_to_do(int? status, string serverError, string line)
    {
        // Without a status there is no server text either, so null is passed for both. The message
        // keeps its request prefix, which must survive in Detail but stay out of Line.
        var error = new DatabaseException("GET http://db.example/Rooms.json failed: " + serverError, status, status is null ? null : serverError);
        var problem = BackendProblem.Of(error);
        Assert.Equal(line, problem.Line);
        Assert.Equal(error.Message, problem.Detail);
    }

    [Fact]
    public void A_failed_sign_in_tells_an_identity_service_out_of_reach_from_one_that_refuses()
    {
        // The type of the exception decides: an HttpRequestException reads as out of reach, a
        // DatabaseException as a refusal whose message is quoted in the line.
        var unreachable = BackendProblem.OfSignIn(Task.FromException(new HttpRequestException("Connection refused")));
        var refused = BackendProblem.OfSignIn(Task.FromException(new DatabaseException("sign-up refused: 400 OPERATION_NOT_ALLOWED")));

        Assert.Equal("The identity service does not answer: check its address and your network.", unreachable.Line);
        Assert.Equal("Signing in failed (sign-up refused: 400 OPERATION_NOT_ALLOWED): check that anonymous sign-in is on and the API key.", refused.Line);
    }
}
