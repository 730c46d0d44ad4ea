using System.Numerics;
using Velotrax.Engine.Raylib;
using Velotrax.Game.Host;

namespace Velotrax.Game.Tests.Host;

/// <summary>The window's frame pacing options, its layout in tall and wide windows, and the settings kept between runs.</summary>
public class WindowOptionsTests
{
    [Theory]
    [InlineData("--fps 0", 0, null)]
    [InlineData("--fps 144", 144, null)]
    [InlineData("--vsync off", null, false)]
    [InlineData("--vsync ON --fps 30", 30, true)]
    public void FrameCapAndVSyncParse(string args, int? fps, bool? vsync)
    {
        var o = GameOptions.Parse(args.Split(' '));
        Assert.Equal(fps, o.Fps);
        Assert.Equal(vsync, o.VSync);
        Assert.Contains("--fps", GameOptions.Usage);
        Assert.Contains("--vsync", GameOptions.Usage);
    }

    [Theory]
    [InlineData("--fps -1", "from 0 (uncapped)")]
    [InlineData("--fps fast", "from 0 (uncapped)")]
    [InlineData("--vsync maybe", "on or off")]
    [InlineData("--vsync", "needs a value")]
    public void BadPacingOptionsAreRefused(string args, string reason)
    {
        var ex = Assert.Throws<OptionsException>(() => GameOptions.Parse(args.Split(' ')));
        Assert.Contains(reason, ex.Message);
    }

    // (window, 3D view x y w h, canvas scale, canvas origin x y, side margin in canvas units)
    [Theory]
    [InlineData(540, 900, 0, 0, 540, 900, 1.125f, 0f, 0f, 0f)]            // the reference shape: all of it
    [InlineData(480, 1000, 0, 100, 480, 800, 1f, 0f, 100f, 0f)]           // taller: bars above and below, as always
    [InlineData(1920, 1080, 0, 0, 1920, 1080, 1.35f, 636f, 0f, 471.1111f)] // wider: the world fills the window
    [InlineData(1280, 1024, 0, 0, 1280, 1024, 1.28f, 332.8f, 0f, 260f)]
    public void TallWindowsLetterboxAndWideOnesFillWithTheWorld(int w, int h, int vx, int vy, int vw, int vh, float scale,
        float ox, float oy, float margin)
    {
        var l = RaylibWindow.ComputeLayout(w, h);
        Assert.Equal((vx, vy, vw, vh), l.view);
        Assert.Equal(scale, l.scale, 3);
        Assert.Equal(ox, l.origin.X, 1);
        Assert.Equal(oy, l.origin.Y, 1);
        Assert.Equal(margin, l.sideMargin, 2);
        // the reference canvas always fits whole and centred
        Assert.True(l.origin.X + 480f * l.scale <= w + 0.5f && l.origin.Y + 800f * l.scale <= h + 0.5f);
        Assert.Equal(w / 2f, l.origin.X + 240f * l.scale, 1);
    }

    [Fact]
    public void DisplaySettingsSurviveARestartAndADamagedFileKeepsTheDefaults()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velotrax-display-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Equal(new DisplaySettings(), DisplaySettings.Load(dir)); // nothing saved yet
            var s = new DisplaySettings { window = new WindowPlacement(120, 60, 1280, 720, true), fps = 0, vsync = false };
            s.Save(dir);
            Assert.Equal(s, DisplaySettings.Load(dir));

            File.WriteAllText(Path.Combine(dir, DisplaySettings.FileName), "window 1 2 3\nfps -5\nvsync sometimes\nwindow 10 10 99999 480 0\n");
            Assert.Equal(new DisplaySettings(), DisplaySettings.Load(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
