/*
 * Tests the daily missions and challenges over HTTP and the parsing of their text files, plus one
 * static page of the server. The HTTP tests hand a movable clock to TestServer and step it from
 * day to day between requests, so one running server shows many days. The parsing tests build a
 * TaskCatalog straight from lines of text and need no server. Replies are split on semicolons and
 * checked field by field, because the game reads them by position.
 */
namespace Velotrax.Server.Tests;

public sealed class TaskServiceTests
{
    /// <summary>
    /// The same instance is held by the test and the server, so setting Now changes the server's
    /// date at the next request without a restart.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// Ten in the morning UTC leaves room to move within one date: 13 hours later is 23:00 on the
    /// same day.
    /// </summary>
    private static readonly DateTimeOffset Day0 = new(2026, 12, 22, 10, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task MissionRepliesHaveSixFieldsTheGameCanUse()
    {
        var clock = new FixedClock(Day0);
        await using var s = await TestServer.StartAsync(clock);
        // The test loads its own catalog from the data folder beside the test assembly, only to
        // learn how many days make one full round.
        var catalog = TaskCatalog.Load(Path.Combine(AppContext.BaseDirectory, "data"), clock);
        var seen = new HashSet<string>();

        for (int day = 0; day < catalog.MissionCount; day++)
        {
            clock.Now = Day0.AddDays(day);
            var (status, body) = await s.PostAsync("/velotrax/GetMissions.php", ("table", "MissionsTumo"));
            Assert.Equal(200, status);
            var f = body.Split(';');
            Assert.Equal(6, f.Length);
            // The second field is the clock's date, such as 20261222 for Day0.
            Assert.Equal(clock.Now.ToString("yyyyMMdd"), f[1]);
            Assert.InRange(int.Parse(f[2]), 0, TaskCatalog.MissionKinds - 1);
            Assert.True(int.Parse(f[3]) >= 1);
            Assert.InRange(int.Parse(f[4]), 0, TaskCatalog.RewardKinds - 1);
            Assert.True(int.Parse(f[5]) >= 1);
            // int.Parse also accepts a leading sign or surrounding spaces, so this check insists
            // on bare digits in the numeric fields.
            Assert.All(f[2..], v => Assert.True(v.All(char.IsAsciiDigit), v));
            seen.Add(f[0]);
        }
        // one day after another walks through every mission in the file
        Assert.Equal(catalog.MissionCount, seen.Count);
    }

    [Fact]
    public async Task ChallengeRepliesHaveFiveFieldsTheGameCanUse()
    {
        var clock = new FixedClock(Day0);
        await using var s = await TestServer.StartAsync(clock);
        var catalog = TaskCatalog.Load(Path.Combine(AppContext.BaseDirectory, "data"), clock);
        var seen = new HashSet<string>();

        // One request per day for as many days as there are challenges. If the ids gathered in
        // seen are as many as the days, none came up twice.
        for (int day = 0; day < catalog.ChallengeCount; day++)
        {
            clock.Now = Day0.AddDays(day);
            var (status, body) = await s.PostAsync("/velotrax/GetChallenge.php", ("table", "ChallengeTumo"));
            Assert.Equal(200, status);
            var f = body.Split(';');
            Assert.Equal(5, f.Length);
            Assert.NotEmpty(f[2]);
            Assert.All(f[2], c => Assert.InRange(c, 'A', 'Z'));
            Assert.InRange(int.Parse(f[3]), 0, TaskCatalog.RewardKinds - 1);
            // The last field is itself a pair, low and high bound split by a comma, and the low
            // one must be strictly smaller.
            var range = f[4].Split(',');
            Assert.Equal(2, range.Length);
            Assert.True(int.Parse(range[0]) < int.Parse(range[1]), f[4]);
            seen.Add(f[0]);
        }
        Assert.Equal(catalog.ChallengeCount, seen.Count);
    }

    [Fact]
    public async Task SameDayGivesTheSameTextAndTheNextDayADifferentOne()
    {
        var clock = new FixedClock(Day0);
        await using var s = await TestServer.StartAsync(clock);
        var a = (await s.PostAsync("/velotrax/GetMissions.php", ("table", "MissionsTumo"))).body;
        // 23:00 on the same UTC date must still give the first text; only the step to the next
        // date may change it.
        clock.Now = Day0.AddHours(13);
        var b = (await s.PostAsync("/velotrax/GetMissions.php", ("table", "MissionsTumo"))).body;
        clock.Now = Day0.AddDays(1);
        var c = (await s.PostAsync("/velotrax/GetMissions.php", ("table", "MissionsTumo"))).body;

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    /// <summary>
    /// Each endpoint accepts its own table name only: the other endpoint's name and an empty one
    /// both end in status 400.
    /// </summary>
    [Theory]
    [InlineData("/velotrax/GetMissions.php", "ChallengeTumo")]
    [InlineData("/velotrax/GetChallenge.php", "MissionsTumo")]
    [InlineData("/velotrax/GetMissions.php", "")]
    public async Task WrongTableIsRefused(string path, string table)
    {
        await using var s = await TestServer.StartAsync();
        var (status, body) = await s.PostAsync(path, ("table", table));
        Assert.Equal(400, status);
        Assert.StartsWith("error: ", body);
    }

    [Fact]
    public void EmptyFilesGiveNull()
    {
        // A comment line and a blank line count as no entries, so a file with only those behaves
        // like an empty one and yields null rather than an exception.
        var catalog = new TaskCatalog(["# nothing yet", ""], [], TimeProvider.System);
        Assert.Null(catalog.MissionOfDay());
        Assert.Null(catalog.ChallengeOfDay());
    }

    [Theory]
    [InlineData("m1;0;50;0", "expected 5 fields")]
    [InlineData("m1;5;50;0;100", "kind")]
    [InlineData("m1;0;0;0;100", "count")]
    [InlineData("m1;0;50;5;100", "reward kind")]
    [InlineData("m1;0;-5;0;100", "count")]
    [InlineData("m 1;0;50;0;100", "id")]
    public void BadMissionLineStopsLoadingWithItsLineNumber(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => new TaskCatalog(["# header", line], [], TimeProvider.System));
        Assert.Contains("line 2", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Each case breaks one rule: the word must be capitals, the range needs two rising numbers
    /// (5,5 is refused), the reward kind must be known, and four fields are required.
    /// </summary>
    [Theory]
    [InlineData("c1;run;0;1,5", "word")]
    [InlineData("c1;RUN;0;5,5", "range")]
    [InlineData("c1;RUN;0;5", "range")]
    [InlineData("c1;RUN;7;1,5", "reward kind")]
    [InlineData("c1;RUN;0", "expected 4 fields")]
    public void BadChallengeLineStopsLoading(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => new TaskCatalog([], [line], TimeProvider.System));
        Assert.Contains("line 1", e.Message);
        Assert.Contains(message, e.Message);
    }
}

public sealed class StorePageTests
{
    [Fact]
    public async Task TheStorePageTheRatePromptOpensAnswers()
    {
        await using var s = await TestServer.StartAsync();
        // The helper methods of TestServer only post, so this GET uses the client directly. The
        // query string must not keep the page from being found.
        var reply = await s.Http.GetAsync("/velotrax/store.html?index=0");
        Assert.Equal(200, (int)reply.StatusCode);
        Assert.Equal("text/html", reply.Content.Headers.ContentType!.MediaType);
        Assert.Contains("Velotrax Online", await reply.Content.ReadAsStringAsync());
    }
}
