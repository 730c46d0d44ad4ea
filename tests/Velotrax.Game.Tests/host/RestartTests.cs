using Velotrax.Game.Host;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Host;

/// <summary>Quitting and starting again with the same data folder, through the same start-up as the executable.</summary>
public class RestartTests
{
    private static (GameHost host, Modules m) Launch(string dir)
    {
        var host = new GameHost(GameOptions.Parse(["--headless", "--data-dir", dir, "--seed", "9", "--fixed-dt", "0.0166667"]));
        var m = GameInstaller.Install(host);
        // through the loading scene into the menu
        for (int i = 0; i < 600 && SceneLoader.Of(host.World).activeScene != "MainGame"; i++) host.World.Step(1f / 60f);
        for (int i = 0; i < 30; i++) host.World.Step(1f / 60f);
        Assert.Equal("MainGame", SceneLoader.Of(host.World).activeScene);
        return (host, m);
    }

    [Fact]
    public void ProgressSettingsAndLanguageSurviveARestartAndLaunchesAreCounted()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velotrax-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (firstHost, first) = Launch(dir);
            Assert.Equal(1, first.totalUseGame);
            Assert.Equal(0, first.totalCoin);
            first.totalCoin = 1234;
            first.SaveCoin();
            first.totalScore = 5678.5f;
            first.SaveScore();
            first.volumeBackground = 0;
            first.valueSensitivity = 35;
            first.SaveSettingValue();
            first.indexLanguage = 1;
            first.autoCheckLang = 0;
            first.SaveCheckLanguage();
            first.SaveSettingValue();
            // quitting writes what the writer has not yet
            firstHost.Dispose();

            var (secondHost, second) = Launch(dir);
            Assert.Equal(2, second.totalUseGame);
            Assert.Equal(1234, second.totalCoin);
            Assert.Equal(5678f, second.totalScore); // whole numbers, halves to even
            Assert.Equal(0, second.volumeBackground);
            Assert.Equal(35, second.valueSensitivity);
            Assert.Equal(1, second.indexLanguage);
            secondHost.Dispose();

            var (_, third) = Launch(dir);
            Assert.Equal(3, third.totalUseGame);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Pickups that change the player's totals are stored at once, so closing the game mid-run keeps them.</summary>
public class PickupPersistenceTests
{
    [Theory]
    [InlineData(Velotrax.Game.State.TypeItems.key)]
    [InlineData(Velotrax.Game.State.TypeItems.hoverboard)]
    public void APickedUpKeyOrBoardIsInTheStoreBeforeTheRunEnds(Velotrax.Game.State.TypeItems kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "velotrax-pickup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new GameHost(GameOptions.Parse(["--headless", "--data-dir", dir, "--seed", "2"]));
            var m = GameInstaller.Install(host, null, loadingScene: false);
            for (int i = 0; i < 5; i++) host.World.Step(1f / 60f);
            int keys = m.totalKey, boards = m.totalSkis;
            var hero = m.mainCharacter!.GetComponent<Velotrax.Game.Run.HeroController>()!;
            var item = new Velotrax.Engine.Core.GameObject(host.World, "pickup");
            var info = item.AddComponent<Velotrax.Game.Track.ItemInformation>();
            info.typeItem = kind;
            m.statusGame = StatusGame.play;
            hero.TakeItem(m, info, Vector3Zero);
            // the save is on its way to the disk; a moment later it is there, with no quit needed
            Assert.True(host.World.TryGetService<Velotrax.Engine.Services.PreferenceStore>()!.Flush());

            // a fresh store over the same folder sees what a restart would see
            var store = new Velotrax.Engine.Services.PreferenceStore(dir);
            var again = new Modules();
            again.SaveLoad = new SaveLoadData(store, m.Settings.defaultCipherKey);
            again.LoadDataSave(host.World.TryGetService<Velotrax.Engine.Services.DeviceServices>()!.DeviceUniqueIdentifier, "en");
            if (kind == Velotrax.Game.State.TypeItems.key) Assert.Equal(keys + 1, again.totalKey);
            else Assert.Equal(boards + 1, again.totalSkis);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static readonly System.Numerics.Vector3 Vector3Zero = System.Numerics.Vector3.Zero;
}
