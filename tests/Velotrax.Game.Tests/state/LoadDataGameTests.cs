/*
 * Runs the start-up object LoadDataGame against a preference store in a temporary folder and
 * checks the launch counter, the date stamps and the loaded save. Launch plays one start of the
 * game in a new world, so calling it twice over the same folder acts as two launches of one
 * installation. Raw opens a separate store on that folder to read what was really written.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.State;

public class LoadDataGameTests : IDisposable
{
    /// <summary>
    /// The six parts all differ, so a stamp with two parts swapped would fail.
    /// </summary>
    private static readonly DateTime FirstDay = new(2024, 5, 6, 9, 30, 15);
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's counter.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vx-launch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>One start of the game scene over the installation's store: the start-up object wakes.</summary>
    private (Modules m, LoadDataGame load) Launch(DateTime now)
    {
        var world = new World();
        var m = Modules.Install(world);
        SaveLoadData.Install(world, new PreferenceStore(_dir));
        m.SystemClock = () => now;
        // Stopped on purpose, so that the later check for 1 proves the start-up object set it
        // running again.
        world.Time.timeScale = 0f;
        var holder = world.CreateObject("ListResources");
        var go = world.CreateObject("LoadDataGame");
        // Kept inactive while listResources is filled in, because activation wakes the component;
        // the clock and the store must be in place by then too.
        go.SetActive(false);
        var load = go.AddComponent<LoadDataGame>();
        load.listResources = holder;
        go.SetActive(true);
        return (m, load);
    }

    private PreferenceStore Raw() => new(_dir);

    /// <summary>
    /// A part that was not stored reads as -1, which no date part can be.
    /// </summary>
    private static int[] Stamp(PreferenceStore store, string prefix) =>
        SaveKeys.dateStampParts.Select(p => store.GetInt(prefix + p, -1)).ToArray();

    [Fact]
    public void TestFirstLaunchCountsOneStampsTheTimersAndLoadsTheSave()
    {
        var (m, load) = Launch(FirstDay);
        Assert.Equal(1, m.totalUseGame);
        var store = Raw();
        Assert.Equal(1, store.GetInt(SaveKeys.SaveTotalUseGame, -1));
        int[] expected = [2024, 5, 6, 9, 30, 15];
        Assert.Equal(expected, Stamp(store, SaveKeys.GetSkis));
        Assert.Equal(expected, Stamp(store, SaveKeys.GetKey));
        // the saved-state load ran: a fresh installation has no keys and three head starts
        Assert.Equal((0, 3), (m.totalKey, m.totalHeadStart));
        Assert.Same(load.listResources, m.listResources);
        Assert.Equal(1f, load.World.Time.timeScale);
    }

    [Fact]
    public void TestLaterLaunchesCountOnAndKeepTheFirstStamps()
    {
        Launch(FirstDay);
        var (m, _) = Launch(FirstDay.AddDays(3));
        Assert.Equal(2, m.totalUseGame);
        Assert.Equal([2024, 5, 6, 9, 30, 15], Stamp(Raw(), SaveKeys.GetKey));
    }

    /// <summary>
    /// The counter stops at 1000: 999 becomes 1000 and 1000 stays. Stamps are written when the
    /// stored count is 0, not on the later launches.
    /// </summary>
    [Theory]
    [InlineData(999, 1000, false)]
    [InlineData(1000, 1000, false)]
    [InlineData(0, 1, true)]
    public void TestStoredCounterDecidesTheNextOne(int stored, int expected, bool stamps)
    {
        var seed = Raw();
        seed.SetInt(SaveKeys.SaveTotalUseGame, stored);
        // Saved to disk because Launch opens its own store on the folder.
        seed.Save();

        var (m, _) = Launch(FirstDay);
        Assert.Equal(expected, m.totalUseGame);
        var store = Raw();
        Assert.Equal(expected, store.GetInt(SaveKeys.SaveTotalUseGame, -1));
        Assert.Equal(stamps, store.HasKey(SaveKeys.GetSkis + "Year"));
        Assert.Equal(stamps, store.HasKey(SaveKeys.GetKey + "Second"));
    }
}
