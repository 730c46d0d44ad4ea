/*
 * Checks PreferenceStore, a typed key and value store kept in one JSON file, against real files in
 * a temporary folder. Tests mostly set values in one store, save, then open a second store on the
 * same folder; that plays a restart, since the second store knows only what is on disk. Next to
 * the main file there may be a backup with the previous flush, temp files and set-aside damaged
 * files, which the recovery tests plant, delete or count. Stores made by Background write later
 * from a worker, so those tests call Flush or Close, or poll HasUnsavedChanges, before they read
 * the disk.
 */
using System.Text;
using System.Text.Json;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;

namespace Velotrax.Engine.Tests.Services;

public class PreferenceStoreTests
{
    /// <summary>Log lines about files in <paramref name="folder"/> written while <paramref name="action"/> runs.</summary>
    private static List<string> LinesAbout(string folder, Action action)
    {
        var lines = new List<string>();
        // The log is shared by the whole process, so lines from tests running in parallel arrive
        // here too and are filtered out by folder. The lock is there because lines can come from
        // several threads at once.
        void Collect(string line) { if (line.Contains(folder)) lock (lines) lines.Add(line); }
        Log.Process.LineWritten += Collect;
        // The handler is removed even if the action throws; otherwise it would stay on the shared
        // log and keep collecting for later tests.
        try { action(); }
        finally { Log.Process.LineWritten -= Collect; }
        return lines;
    }

    private static void SaveValues(string folder, params (string key, object value)[] values)
    {
        var s = new PreferenceStore(folder);
        foreach (var (k, v) in values)
        {
            // Values must be int or string; any other type fails in the cast below.
            if (v is int i) s.SetInt(k, i);
            else s.SetString(k, (string)v);
        }
        Assert.True(s.Save());
    }

    [Fact]
    public void TestValuesSurviveARestartWithTheirTypes()
    {
        using var dir = new TempFolder();
        var a = new PreferenceStore(dir.Path);
        a.SetString("SaveName", "Rider");
        a.SetInt("SaveCoin", 1250);
        a.SetInt("Negative", -7);
        a.SetString("Digits", "42");
        Assert.True(a.Save());

        var b = new PreferenceStore(dir.Path);
        Assert.Equal("Rider", b.GetString("SaveName"));
        Assert.Equal(1250, b.GetInt("SaveCoin"));
        // The minus sign has to survive the trip through the file as well.
        Assert.Equal(-7, b.GetInt("Negative"));
        // a value keeps its type: text digits are not an integer and an integer is not text
        Assert.Equal(-1, b.GetInt("Digits", -1));
        Assert.Equal("none", b.GetString("SaveCoin", "none"));
        Assert.True(b.HasKey("Digits"));
        Assert.False(b.HasKey("Missing"));
        Assert.Equal(9, b.GetInt("Missing", 9));
    }

    [Fact]
    public void TestFileIsReadableTypedJson()
    {
        using var dir = new TempFolder();
        SaveValues(dir.Path, ("coins", 5), ("name", "tiếng Việt"));

        var json = File.ReadAllText(dir.File(PreferenceStore.FileName), Encoding.UTF8);
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("coins").ValueKind);
        Assert.Equal("tiếng Việt", doc.RootElement.GetProperty("name").GetString());
        Assert.Contains("tiếng Việt", json);   // readable, not \u-escaped
    }

    [Fact]
    public void TestChangesNotSavedAreLostOnRestart()
    {
        using var dir = new TempFolder();
        SaveValues(dir.Path, ("kept", 1), ("removed", 2));

        var s = new PreferenceStore(dir.Path);
        s.SetInt("kept", 100);
        s.SetString("fresh", "x");
        s.DeleteKey("removed");
        Assert.True(s.HasUnsavedChanges);

        // Opened while s still holds its changes, this store must show the last saved state: kept
        // is 1, not 100, fresh is absent and removed is back with 2.
        var again = new PreferenceStore(dir.Path);
        Assert.Equal(1, again.GetInt("kept"));
        Assert.False(again.HasKey("fresh"));
        Assert.Equal(2, again.GetInt("removed"));
    }

    [Fact]
    public void TestDeleteKeyAndDeleteAllAreFlushedBySave()
    {
        using var dir = new TempFolder();
        SaveValues(dir.Path, ("a", 1), ("b", "two"), ("c", 3));

        var s = new PreferenceStore(dir.Path);
        s.DeleteKey("a");
        Assert.True(s.Save());
        // A new store is opened for each check, because s would show the key as gone from memory
        // even if nothing had reached the disk.
        Assert.False(new PreferenceStore(dir.Path).HasKey("a"));
        Assert.True(new PreferenceStore(dir.Path).HasKey("b"));

        s.DeleteAll();
        // An emptied store has to be written like any other change; if Save skipped it, b and c
        // would come back on the next open.
        Assert.True(s.Save());
        Assert.Equal(0, new PreferenceStore(dir.Path).Count);
    }

    /// <summary>
    /// Pairs of key and value with characters that JSON must escape or that a careless writer would
    /// trim, cut or split: quotes, backslashes, line breaks, NUL, control characters, surrogate
    /// pairs and outer spaces.
    /// </summary>
    public static TheoryData<string, string> OddStrings => new()
    {
        { "", "empty key" },
        { "with \"quotes\"", "and \"more\"" },
        { "back\\slash\\", "C:\\path\\" },
        { "new\nline\r\ttab", "line1\nline2\r\n" },
        { "nul\0inside", "\0" },
        { "tiếng Việt", "中文 العربية русский" },
        { "emoji 😀", "🚀🛹" },
        { "{\"json\":1}", "</script><!--" },
        { " padded ", "  " },
        { "a=b&c=d", "%20%00" },
        { "\u007f\u0001\u001f", "\u2028\u2029" },
    };

    [Theory]
    [MemberData(nameof(OddStrings))]
    public void TestOddKeysAndValuesRoundTrip(string key, string value)
    {
        using var dir = new TempFolder();
        // The second entry puts an integer beside the odd key; for the empty key it is stored
        // under "#n". A count of 2 afterwards shows that the two were neither merged nor lost.
        SaveValues(dir.Path, (key, value), (key + "#n", 7));

        var s = new PreferenceStore(dir.Path);
        Assert.Equal(value, s.GetString(key, "missing"));
        Assert.Equal(7, s.GetInt(key + "#n"));
        Assert.Equal(2, s.Count);
    }

    [Fact]
    public void TestLoneSurrogateIsReplacedTheSameBeforeAndAfterRestart()
    {
        using var dir = new TempFolder();
        var s = new PreferenceStore(dir.Path);
        // A lone surrogate has no UTF-8 form, so it becomes U+FFFD as soon as it is set, not just
        // when written. Lookups convert the key the same way, which is why both spellings find the
        // entry. Without this, a value would read differently before and after a restart.
        s.SetString("k\ud800", "v\udc00");
        Assert.Equal("v\ufffd", s.GetString("k\ufffd"));
        Assert.Equal("v\ufffd", s.GetString("k\ud800"));
        Assert.True(s.Save());

        Assert.Equal("v\ufffd", new PreferenceStore(dir.Path).GetString("k\ufffd"));
    }

    /// <summary>
    /// Each entry fails to load in its own way. The array is valid JSON, so a successful parse is
    /// not enough: the root must be an object. The last entry is not valid UTF-8.
    /// </summary>
    public static TheoryData<byte[]> DamagedContents => new()
    {
        Encoding.UTF8.GetBytes("{\"SaveCoin\": 12"),          // cut short
        Encoding.UTF8.GetBytes("not json at all"),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        Array.Empty<byte>(),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0xC3 },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void TestDamagedFileIsSetAsideAndTheBackupUsed(byte[] damaged)
    {
        using var dir = new TempFolder();
        var s = new PreferenceStore(dir.Path);
        s.SetInt("SaveCoin", 100);
        Assert.True(s.Save());          // main = 100
        s.SetInt("SaveCoin", 200);
        Assert.True(s.Save());          // main = 200, backup = 100
        File.WriteAllBytes(dir.File(PreferenceStore.FileName), damaged);

        PreferenceStore? restored = null;
        var lines = LinesAbout(dir.Path, () => restored = new PreferenceStore(dir.Path));

        // The result is 100, not 200, because the backup is one flush behind the main file;
        // recovery costs the latest save.
        Assert.Equal(100, restored!.GetInt("SaveCoin"));
        Assert.Single(lines);
        var asides = Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*");
        Assert.Single(asides);
        Assert.Equal(damaged, File.ReadAllBytes(asides[0]));   // kept as it was, for a look later
        // The single log line must name the set-aside file, so that a reader of the log can find
        // it.
        Assert.Contains(Path.GetFileName(asides[0]), lines[0]);

        // the next flush writes a good main file again
        restored.SetInt("SaveCoin", 300);
        Assert.True(restored.Save());
        Assert.Equal(300, new PreferenceStore(dir.Path).GetInt("SaveCoin"));
    }

    [Fact]
    public void TestDamagedFileWithoutBackupStartsEmpty()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PreferenceStore.FileName), "{\"SaveCoin\": ");

        PreferenceStore? s = null;
        var lines = LinesAbout(dir.Path, () => s = new PreferenceStore(dir.Path));

        // With no backup to fall back on, the store opens empty instead of throwing, yet the
        // damaged file is still set aside and logged once.
        Assert.Equal(0, s!.Count);
        Assert.Single(lines);
        Assert.Single(Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void TestDamagedFileTwiceKeepsBothAside()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PreferenceStore.FileName), "first");
        // Opening the store is what moves the damaged file away; the collected lines are not
        // needed. The second aside must get a name of its own even when both happen within
        // moments.
        _ = LinesAbout(dir.Path, () => new PreferenceStore(dir.Path));
        File.WriteAllText(dir.File(PreferenceStore.FileName), "second");
        _ = LinesAbout(dir.Path, () => new PreferenceStore(dir.Path));

        var asides = Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*");
        Assert.Equal(2, asides.Length);
        // Sorted because the order in which GetFiles returns names is not guaranteed.
        Assert.Equal(["first", "second"], asides.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void TestHalfWrittenTempFileIsIgnored()
    {
        using var dir = new TempFolder();
        SaveValues(dir.Path, ("SaveCoin", 100));
        // a flush that died while writing its temp file
        File.WriteAllText(dir.File(PreferenceStore.FileName + ".tmp-4242"), "{\"SaveCoin\": 99");

        PreferenceStore? s = null;
        var lines = LinesAbout(dir.Path, () => s = new PreferenceStore(dir.Path));

        // The value must come from the main file. A leftover temp file is no sign of damage, so
        // nothing is logged or set aside.
        Assert.Equal(100, s!.GetInt("SaveCoin"));
        Assert.Empty(lines);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void TestMissingMainFileFallsBackToBackup()
    {
        using var dir = new TempFolder();
        var s = new PreferenceStore(dir.Path);
        // Two saves are needed: the first creates the main file with 1, the second writes 2 and
        // leaves 1 in the backup. After the delete, 1 is all that remains.
        s.SetInt("SaveCoin", 1);
        s.Save();
        s.SetInt("SaveCoin", 2);
        s.Save();
        // the main file is gone (removed by hand, lost with a disk) while the backup is not
        File.Delete(dir.File(PreferenceStore.FileName));

        PreferenceStore? again = null;
        var lines = LinesAbout(dir.Path, () => again = new PreferenceStore(dir.Path));

        Assert.Equal(1, again!.GetInt("SaveCoin"));
        Assert.Single(lines);
    }

    [Fact]
    public void TestBackupHoldsThePreviousFlush()
    {
        using var dir = new TempFolder();
        var s = new PreferenceStore(dir.Path);
        s.SetString("v", "one");
        s.Save();
        // The first flush has no earlier file to keep, so there is no backup yet. After the second
        // flush it holds "one", after the third "two".
        Assert.False(File.Exists(s.BackupPath));
        s.SetString("v", "two");
        s.Save();
        s.SetString("v", "three");
        s.Save();

        using var bak = JsonDocument.Parse(File.ReadAllBytes(s.BackupPath));
        Assert.Equal("two", bak.RootElement.GetProperty("v").GetString());
        // A temp file must not outlive a successful save.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp-*"));
    }

    [Fact]
    public void TestFreshFolderStartsEmptyAndQuiet()
    {
        using var dir = new TempFolder();
        string sub = Path.Combine(dir.Path, "not", "yet");
        PreferenceStore? s = null;
        // The folder is missing two levels deep. The constructor creates it and takes the absent
        // file as a normal first start, so nothing is logged. The filter on dir.Path still covers
        // sub, whose path begins with it.
        var lines = LinesAbout(dir.Path, () => s = new PreferenceStore(sub));
        Assert.Equal(0, s!.Count);
        Assert.Empty(lines);
        Assert.True(Directory.Exists(sub));
    }

    [Theory]
    [InlineData("true")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"n\": 1}")]
    public void TestAnEntryOfAnOddKindReadsAsAbsentAndTheRestLoads(string odd)
    {
        using var dir = new TempFolder();
        // Each odd value is valid JSON but neither a string nor a 32-bit integer; 99999999999, for
        // one, is above 2147483647. One such entry must not condemn the whole file, so the other
        // two still load and nothing is set aside.
        File.WriteAllText(dir.File(PreferenceStore.FileName), $"{{\"SaveKey\": 7, \"SaveCoin\": {odd}, \"SaveName\": \"Rider\"}}");

        PreferenceStore? s = null;
        var lines = LinesAbout(dir.Path, () => s = new PreferenceStore(dir.Path));

        Assert.Equal(7, s!.GetInt("SaveKey"));
        Assert.Equal("Rider", s.GetString("SaveName"));
        Assert.Equal(-1, s.GetInt("SaveCoin", -1));
        Assert.Equal("none", s.GetString("SaveCoin", "none"));
        Assert.Contains(lines, l => l.Contains("'SaveCoin'"));
        Assert.Empty(Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*"));

        // kept as it was through other writes, replaced once it is set
        s.SetInt("SaveKey", 8);
        Assert.True(s.Save());
        // Compares raw text, so the entry must keep its exact spelling, such as the space in "[1,
        // 2]", when another key causes a rewrite.
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(s.FilePath)))
            Assert.Equal(JsonDocument.Parse(odd).RootElement.GetRawText(), doc.RootElement.GetProperty("SaveCoin").GetRawText());
        s.SetInt("SaveCoin", 5);
        Assert.True(s.Save());
        Assert.Equal(5, new PreferenceStore(dir.Path).GetInt("SaveCoin"));
    }

    /// <summary>
    /// Builds a store that saves from a worker. gatherMs is the pause in which further saves are
    /// collected into one write, retryMs the wait after a failed write. Tests pass a gatherMs of
    /// 60,000 when the pause must not run out by itself.
    /// </summary>
    private static PreferenceStore Background(string folder, double gatherMs = 20, double retryMs = 1000) =>
        new(folder, new PreferenceStoreOptions
        {
            Background = true,
            Gather = TimeSpan.FromMilliseconds(gatherMs),
            RetryAfter = TimeSpan.FromMilliseconds(retryMs),
        });

    [Fact]
    public void TestBackgroundWritesKeepTheirOrderAndPairsStayTogether()
    {
        using var dir = new TempFolder();
        using var s = Background(dir.Path, gatherMs: 1);
        // Filled by the reader task alone and read here only after reader.Wait, so it needs no
        // lock.
        var seen = new List<(int value, int copy)>();
        using var stop = new CancellationTokenSource();
        // a second reader of the file, as a restart at any moment would read it
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                byte[] bytes;
                // The file may not exist yet or may be in use for a moment, so the read is tried
                // again. A parse error is not caught: it would surface in reader.Wait, so a
                // half-written file fails the test.
                try { bytes = File.ReadAllBytes(s.FilePath); }
                catch (IOException) { continue; }
                using var doc = JsonDocument.Parse(bytes);
                var root = doc.RootElement;
                seen.Add((int.Parse(root.GetProperty("v").GetString()!), int.Parse(root.GetProperty("vmh").GetString()!)));
            }
        });
        for (int i = 1; i <= 3000; i++)
        {
            // Both keys go in with one call. With two separate calls the worker could write
            // between them, and the reader would see a pair that does not match.
            s.SetStrings("v", i.ToString(), "vmh", i.ToString());
            Assert.True(s.Save());
            // Short pauses give the worker and the reader time to run, so that more than the final
            // state is likely to be seen.
            if (i % 100 == 0) Thread.Sleep(2);
        }
        // Waits until 3000 is on disk; only then is the reader stopped.
        Assert.True(s.Flush());
        stop.Cancel();
        reader.Wait();

        Assert.NotEmpty(seen);
        Assert.All(seen, p => Assert.Equal(p.value, p.copy));
        // Equal neighbours are allowed because the reader may read the same file twice, and gaps
        // are fine because saves are gathered. Only a step back is wrong.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i].value >= seen[i - 1].value, $"went back from {seen[i - 1].value} to {seen[i].value}");
        Assert.Equal("3000", new PreferenceStore(dir.Path).GetString("v"));
    }

    [Fact]
    public void TestABurstOfSavesIsGatheredIntoFewWrites()
    {
        using var dir = new TempFolder();
        using var s = Background(dir.Path, gatherMs: 300);
        for (int i = 0; i < 200; i++)
        {
            s.SetInt("SaveCoin", i);
            s.Save();
        }
        Assert.True(s.Flush());
        // The 200 saves normally fit into one pause of 300 ms; up to 3 writes leave room for a
        // slow machine. The value 199 below shows that gathering keeps the newest state.
        Assert.InRange(s.WritesDone, 1, 3);
        Assert.Equal(199, new PreferenceStore(dir.Path).GetInt("SaveCoin"));
    }

    [Fact]
    public void TestWriteSoonSkipsTheGatheringPause()
    {
        using var dir = new TempFolder();
        using var s = Background(dir.Path, gatherMs: 60_000);
        s.SetInt("SaveCoin", 3);
        s.Save();
        // The gathering pause is a minute and the wait below ends after 10 seconds, so the write
        // can be done in time only if this call cuts the pause short.
        s.WriteSoon();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (s.HasUnsavedChanges && DateTime.UtcNow < until) Thread.Sleep(5);
        // The flag may turn false only once the file is written, because the next line reads it
        // from disk right away.
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(3, new PreferenceStore(dir.Path).GetInt("SaveCoin"));
    }

    [Fact]
    public void TestCloseWritesWhatIsPendingAndLaterSavesWriteAtOnce()
    {
        using var dir = new TempFolder();
        var s = Background(dir.Path, gatherMs: 60_000);
        s.SetInt("SaveCoin", 1);
        s.SetInt("NotSaved", 2);   // set without a save: quitting writes it too
        s.Save();
        // Close must write at once instead of sitting out the minute-long pause, and its result
        // tells whether the write succeeded.
        Assert.True(s.Close());
        var after = new PreferenceStore(dir.Path);
        Assert.Equal((1, 2), (after.GetInt("SaveCoin"), after.GetInt("NotSaved")));

        // No worker is left to pick up changes after Close, so Save has to have the value on disk
        // by the time it returns.
        s.SetInt("SaveCoin", 4);
        Assert.True(s.Save());
        Assert.Equal(4, new PreferenceStore(dir.Path).GetInt("SaveCoin"));
    }

    [Fact]
    public void TestAFailingDiskIsReportedOnceRetriedAndCaughtUp()
    {
        using var dir = new TempFolder();
        using var s = Background(dir.Path, gatherMs: 1, retryMs: 20);
        // a folder where the file should be: every rename onto it fails
        Directory.CreateDirectory(s.FilePath);
        var lines = LinesAbout(dir.Path, () =>
        {
            s.SetInt("SaveCoin", 9);
            s.Save();
            // The write cannot succeed while the folder is in the way, so Flush must give up and
            // return false, within 5 seconds at the latest.
            Assert.False(s.Flush(TimeSpan.FromSeconds(5)));
            Thread.Sleep(200);   // several retries
        });
        // With a retry every 20 ms, the 200 ms sleep covers several failures, yet they are
        // reported in a single line.
        Assert.Single(lines, l => l.Contains("could not write"));
        Assert.True(s.HasUnsavedChanges);

        // With the obstacle gone, the same store writes the value it kept pending; no new Set or
        // Save is needed.
        Directory.Delete(s.FilePath);
        Assert.True(s.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(9, new PreferenceStore(dir.Path).GetInt("SaveCoin"));
    }

    [Fact]
    public void TestAReadOnlyStoreReadsTheFileAndNeverWrites()
    {
        using var dir = new TempFolder();
        SaveValues(dir.Path, ("SaveCoin", 86), ("SaveSetLanguage", "FR"));
        var before = File.ReadAllBytes(dir.File(PreferenceStore.FileName));

        // ReadOnly wins over Background when both are set.
        var s = new PreferenceStore(dir.Path, new PreferenceStoreOptions { ReadOnly = true, Background = true });
        Assert.Equal(86, s.GetInt("SaveCoin"));
        s.SetInt("SaveCoin", 0);
        Assert.False(s.Save());
        Assert.False(s.Flush());
        s.Close();

        // The change to 0 lives in memory only: this store reads it back, while the file keeps its
        // old bytes.
        Assert.Equal(0, s.GetInt("SaveCoin"));
        Assert.Equal(before, File.ReadAllBytes(dir.File(PreferenceStore.FileName)));
        // The main file must be the only one in the folder, so no backup, temp or other file was
        // made either.
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }
}
