using System.Diagnostics;
using System.Text;
using Velotrax.Engine.UI;
using Velotrax.Game.Online;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Online;

/// <summary>
/// The results page in the whole game against a fake service that misbehaves on one address: slow past the HTTP
/// time-out, a server error, garbage, a megabyte, lines short of fields. Frames are stepped in real time; none may
/// wait on the network, and the boards show the loading text or what the reply holds.
/// </summary>
[Collection(RealTimeCollection.Name)]
public class BadServiceTests
{
    private const string Post = "PostScoreVX.php", World = "GetScoreVX.php";

    private static string Megabyte()
    {
        var big = new StringBuilder();
        for (int i = 0; big.Length < 1024 * 1024; i++) big.Append("player").Append(i).Append(";Null;").Append(900000 - i).Append('\n');
        return big.ToString();
    }

    public static TheoryData<string, string, string[]> Cases => new()
    {
        // what misbehaves, how, and the World board's names afterwards (null: the loading text stays up)
        { Post, "slow", null! },
        { World, "slow", null! },
        { World, "503", null! },
        { World, "garbage", [] },
        { World, "short", ["B", "D"] },
        { World, "megabyte", ["player0", "player1"] },
    };

    private sealed class Run(BadServiceTests.Fake fake, HeadlessGame game) : IDisposable
    {
        public readonly Fake fake = fake;
        public readonly HeadlessGame g = game;
        public double longestFrameMs;
        public readonly List<string> loadingTexts = new();

        /// <summary>Frames in real time until <paramref name="done"/>, noting the longest frame and the loading texts seen.</summary>
        public bool Until(Func<bool> done, float seconds, Text? loading = null)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed.TotalSeconds > seconds) return false;
                long t0 = Stopwatch.GetTimestamp();
                g.Frame();
                longestFrameMs = Math.Max(longestFrameMs, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (loading != null && (loadingTexts.Count == 0 || loadingTexts[^1] != loading.text)) loadingTexts.Add(loading.text);
                Thread.Sleep(1);
            }
            return true;
        }

        public void Dispose()
        {
            g.Dispose();
            fake.server.Dispose();
        }
    }

    internal sealed class Fake
    {
        public readonly FakeWebServer server;
        public volatile string broken = "";
        public volatile string how = "";

        public Fake()
        {
            server = new FakeWebServer((path, _) =>
            {
                bool bad = path.EndsWith("/" + broken, StringComparison.Ordinal);
                if (bad && how == "slow") return FakeReply.Text(path.EndsWith(Post) ? "Done" : "S;Null;1", delayMs: 11_000);
                if (bad && how == "503") return FakeReply.Text("Service Unavailable", 503);
                if (bad && how == "garbage") return FakeReply.Text("<html><body>\u0000\u00ff no list here</body></html>");
                if (bad && how == "short") return FakeReply.Text("A;Null\nB;Null;5\n\nC\nD;Null;3;extra");
                if (bad && how == "megabyte") return FakeReply.Text(Megabyte());
                if (path.EndsWith(Post)) return FakeReply.Text("Done");
                return FakeReply.Text("Ann;Null;900");
            });
        }

        public int Count(string pathEnd) => server.received.Count(r => r.path.EndsWith("/" + pathEnd, StringComparison.Ordinal));
    }

    private static string LoadingWord(HeadlessGame g) => Velotrax.Game.Locale.AllLanguages.topLoading[g.M.indexLanguage];

    /// <summary>A board as the state dump reports it: its loading flag and its rows as "index name score", joined by "|".</summary>
    private static (bool loading, string rows) Dumped(HeadlessGame g, string board)
    {
        var into = new SortedDictionary<string, object?>();
        g.Reporter.Report(into);
        var b = (IDictionary<string, object?>)((IDictionary<string, object?>)into["boards"]!)[board]!;
        var rows = ((List<object?>)b["rows"]!).Cast<IDictionary<string, object?>>().Select(r => $"{r["index"]} {r["name"]} {r["score"]}");
        return ((bool)b["loading"]!, string.Join("|", rows));
    }

    private static List<string?> Names(ScoreBoard b)
    {
        var names = new List<string?>();
        if (b.panelTop == null || b.panelTop.IsDestroyed) return names;
        foreach (var row in b.panelTop.transform.Children)
            if (row.gameObject.activeSelf) names.Add(row.Find("Name")?.gameObject.GetComponent<Text>()?.text);
        return names;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TestABadServiceNeverHoldsAFrameAndTheBoardsShowWhatCame(string broken, string how, string[]? worldNames)
    {
        var fake = new Fake { broken = broken, how = how };
        using var run = new Run(fake, new HeadlessGame(extraArgs: ["--server", fake.server.BaseUrl, "--no-ads"]));
        var g = run.g;
        g.Frames(3);
        g.M.winNow = 2;
        g.Page.ButtonRankingClick();
        var page = ScorePages.Achievement(g.M)!;
        page.ButtonTopWorldClick();
        var loading = page.world.panelLoading!.GetComponentInChildren<TextLoading>()!.textLoading!;

        if (how == "slow")
        {
            // the reply takes longer than the HTTP client waits: the request ends as failed after its 10 s
            Assert.True(run.Until(() => fake.Count(broken) >= 1, 5f));
            Assert.False(run.Until(() => broken == Post ? page.statusPost : page.world.builds > 0, 10.5f, loading));
            Assert.True(page.world.panelLoading.activeSelf);
            // the loading text kept its animation going all along: the frames kept coming
            Assert.True(run.loadingTexts.Count >= 8, string.Join(" | ", run.loadingTexts));
            Assert.All(run.loadingTexts, t => Assert.StartsWith(LoadingWord(g), t));
            Assert.True(run.longestFrameMs < 1000, $"a frame took {run.longestFrameMs:0} ms");
            run.Until(() => false, 1.5f, loading);
            Assert.True(page.world.panelLoading.activeSelf);
            Assert.Equal(0, page.world.builds);
            if (broken == Post)
            {
                // no list was asked for, and the counters wait for the next post that goes through
                Assert.Equal(0, fake.Count(World));
                Assert.Equal(2, g.M.winNow);
                fake.how = "";
                page.ButtonGoHomeClick();
                g.Page.ButtonRankingClick();
                Assert.True(run.Until(() => page.world.builds == 1, 8f));
                Assert.Equal(0, g.M.winNow);
                var last = OnlineRig.Fields(fake.server.received.Last(r => r.path.EndsWith(Post)).body);
                Assert.Equal(("win", "2"), last[6]);
            }
            else Assert.Equal(["Ann"], Names(page.country));
            return;
        }

        Assert.True(run.Until(() => fake.Count(World) >= 1 && page.country.builds == 1, 8f));
        run.Until(() => false, 1f, loading);
        Assert.True(run.longestFrameMs < 1000, $"a frame took {run.longestFrameMs:0} ms");
        Assert.Equal(["Ann"], Names(page.country));
        if (worldNames == null)
        {
            Assert.Equal(0, page.world.builds);
            Assert.True(page.world.panelLoading.activeSelf);
            Assert.StartsWith(LoadingWord(g), loading.text);
            Assert.Equal((true, ""), Dumped(g, "World"));
            return;
        }
        Assert.Equal(1, page.world.builds);
        Assert.False(page.world.panelLoading.activeSelf);
        var names = Names(page.world);
        if (how == "megabyte")
        {
            // only the lines a list can hold become rows
            Assert.Equal(ScoreBoard.MaxLines, names.Count);
            names = names.Take(2).ToList();
        }
        Assert.Equal(worldNames, names);
        if (how == "short")
        {
            Assert.Equal(("2", "5"), (page.world.RowText(1, "Index"), page.world.RowText(1, "Score")));
            // the dump reads the boards as they are shown
            Assert.Equal((false, "2 B 5|5 D 3"), Dumped(g, "World"));
            Assert.Equal((false, "1 Ann 900"), Dumped(g, "Country"));
        }
    }
}
