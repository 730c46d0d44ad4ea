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
            var (_, first) = Launch(dir);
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

            var (_, second) = Launch(dir);
            Assert.Equal(2, second.totalUseGame);
            Assert.Equal(1234, second.totalCoin);
            Assert.Equal(5678f, second.totalScore); // whole numbers, halves to even
            Assert.Equal(0, second.volumeBackground);
            Assert.Equal(35, second.valueSensitivity);
            Assert.Equal(1, second.indexLanguage);

            var (_, third) = Launch(dir);
            Assert.Equal(3, third.totalUseGame);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
