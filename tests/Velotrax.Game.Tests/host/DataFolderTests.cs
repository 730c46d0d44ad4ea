/*
 * Checks what is kept in a data folder when games share it, when it cannot be written, and when
 * its entries are damaged or made under another key. Most tests use Start, which installs a full
 * headless game on the test's folder and steps it a few frames. Those about stored entries write
 * the preference file by hand with Entry before a game loads it. The order of starting and
 * disposing games matters, since the one that holds the folder is the one that saves.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Game.Host;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Host;

/// <summary>One data folder shared by games started from it: who writes, what a second game does, what survives.</summary>
public class DataFolderTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so games within a test share
    /// this folder while separate tests do not.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velotrax-folder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created or has a file still in use raises an IOException, which
        // must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private GameHost Start(out Modules m, string? dir = null)
    {
        var host = new GameHost(GameOptions.Parse(["--headless", "--data-dir", dir ?? _dir, "--seed", "3", "--fixed-dt", "0.0166667"]));
        m = GameInstaller.Install(host, null, loadingScene: false);
        for (int i = 0; i < 3; i++) host.World.Step(1f / 60f);
        return host;
    }

    [Fact]
    public void ASecondGameOnTheFolderPlaysWithoutSavingAndNoSaveOfTheFirstIsLost()
    {
        // Disposed before the next game starts; otherwise this one would still hold the folder and
        // the game called first could not save.
        using (var setup = Start(out var m0))
        {
            m0.totalCoin = 1000;
            m0.SaveCoin();
        }

        var first = Start(out var a);
        var second = Start(out var b);
        Assert.True(first.SavesEnabled);
        Assert.False(second.SavesEnabled);
        Assert.Contains("another copy of the game", second.SavingNote);
        Assert.Equal(1000, b.totalCoin);   // it reads what is there

        // both play on: the first banks coins and changes the language, the second spends and changes its own
        a.totalCoin = 1086;
        a.SaveCoin();
        b.totalCoin = 0;
        b.SaveCoin();
        b.indexLanguage = 2;
        b.SaveSettingValue();
        a.indexLanguage = 1;
        a.SaveSettingValue();
        b.totalCoin = 5;
        b.SaveCoin();
        second.Dispose();   // the second quits first, then the first
        a.totalKey = 7;
        a.SaveKey();
        first.Dispose();

        using var again = Start(out var c);
        Assert.True(again.SavesEnabled);
        // All three values are the first game's. The second one's coins of 0 and 5 and its
        // language 2 must have left no trace, even though its saves came in between.
        Assert.Equal((1086, 7, 1), (c.totalCoin, c.totalKey, c.indexLanguage));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenStartsTheGameWithoutSaving()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        // The folder is asked for beneath a plain file, so it cannot be created whatever rights
        // the user running the test has.
        using var host = Start(out var m, Path.Combine(file, "data"));

        Assert.False(host.SavesEnabled);
        Assert.Contains("cannot be written", host.SavingNote);
        m.totalCoin = 3;
        m.SaveCoin();
        // The game is stepped on after the save that goes nowhere, to show that it neither throws
        // nor leaves the menu.
        for (int i = 0; i < 60; i++) host.World.Step(1f / 60f);
        Assert.Equal(StatusGame.menu, m.statusGame);
    }

    /// <summary>
    /// A saved value is a pair: the text itself and, under the same name with mh added, its
    /// enciphered copy. The copy has to match the value under the key in use, or the entry is
    /// refused.
    /// </summary>
    private static string Entry(string key, string value, string cipherKey) =>
        $"\"{key}\": \"{value}\", \"{key}mh\": \"{SaveLoadData.MaHoaVigenere(value, cipherKey)}\"";

    [Fact]
    public void AnEntryOfTheWrongKindFallsBackAloneAndTheRestLoads()
    {
        Directory.CreateDirectory(_dir);
        var device = new DeviceServices(_dir);
        // The key depends on the device identifier, so it is worked out with the same folder the
        // game will use; a different key would make the good entries unreadable too.
        string key = SaveLoadData.DeviceKey(device.DeviceUniqueIdentifier, GameSettings.Default.defaultCipherKey);
        // the key total written as a number, as another program might: it alone is unreadable
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName),
            "{" + Entry("SaveCoin", "1086", key) + ", \"SaveKey\": 12, \"SaveKeymh\": true, " + Entry("SaveSetLanguage", "FR", key) + "}");

        using var host = Start(out var m);

        Assert.Equal(1086, m.totalCoin);
        Assert.Equal(0, m.totalKey);
        // FR is the third language code, hence index 2; it stands after the broken entry in the
        // file and still loads.
        Assert.Equal(2, m.indexLanguage);
    }

    [Fact]
    public void SavesMadeWithTheIdentifierCachedBeforeStillLoadAndMoveToTheMachinesKey()
    {
        const string oldId = "0123456789abcdef0123456789abcdef";
        Directory.CreateDirectory(_dir);
        var machine = Path.Combine(_dir, "machine-id");
        File.WriteAllText(machine, "3d1219c7c4c5404aaa1f6d2a48adfda4\n");
        File.WriteAllText(Path.Combine(_dir, DeviceServices.IdentifierFileName), oldId + "\n");
        // The older key is the first five characters of the identifier; the entries below are
        // enciphered with it.
        string oldKey = oldId[..5];
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName),
            "{" + Entry("SaveCoin", "1086", oldKey) + ", " + Entry("SaveSkis", "9", oldKey) + ", " +
            // a hand-edited total: its copy matches under no key and stays refused
            "\"SaveKey\": \"999\", \"SaveKeymh\": \"" + SaveLoadData.MaHoaVigenere("3", oldKey) + "\"}");

        // Wires up just the services that loading needs, instead of using Start, so that the
        // machine identifier can come from a file the test controls.
        Modules Launch()
        {
            var world = new World();
            var m = Modules.Install(world);
            SaveLoadData.Install(world, new PreferenceStore(_dir));
            world.SetService(new DeviceServices(_dir, machineIdFiles: [machine]));
            m.LoadDataSave();
            return m;
        }

        var first = Launch();
        Assert.Equal((1086, 9, 0), (first.totalCoin, first.totalSkis, first.totalKey));
        // The values were loaded although the key in use is no longer the old one, so the old key
        // served for reading alone.
        Assert.NotEqual(oldKey, first.SaveLoad!.khoaBiMat);

        // the cache is lost: the machine's identifier alone opens the saves now
        File.Delete(Path.Combine(_dir, DeviceServices.IdentifierFileName));
        // With the cached identifier deleted the old key cannot be derived any more, so equal
        // values prove that the first launch rewrote the entries under the machine's key.
        var second = Launch();
        Assert.Equal((1086, 9, 0), (second.totalCoin, second.totalSkis, second.totalKey));
    }
}
