/*
 * Checks the cracked-glass overlay at two levels: the raw pixels of the generated sprite, and the
 * UI object that shows it. The pixel test builds sprites from a size, a seed and an impact point
 * given as fractions of the screen, then reads their alpha through the two helpers. The UI test
 * needs a world with Modules installed and a canvas; it dresses an inactive placeholder, activates
 * it, steps one frame and inspects the Image found under it.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Tests.Run;

/// <summary>The cracked-screen overlay.</summary>
public class CrashPanelTests
{
    /// <summary>
    /// Alpha is the fourth byte of each pixel, hence the start at 3 and the stride of 4. The result
    /// is the share of pixels that are not fully transparent: 960 lit pixels of 240 × 400 give
    /// 0.01.
    /// </summary>
    private static float Coverage(Sprite s)
    {
        int lit = 0;
        for (int i = 3; i < s.pixels!.Length; i += 4)
            if (s.pixels[i] > 0) lit++;
        return lit / (float)(s.width * s.height);
    }

    private static byte AlphaAt(Sprite s, int x, int y) => s.pixels![(y * s.width + x) * 4 + 3];

    [Fact]
    public void TestTheCracksAreThinLinesFromTheImpactDrawnTheSameForTheSameSeed()
    {
        var impact = new Vector2(0.5f, 0.4f);
        var a = PanelCrackGlass.BuildCrackSprite(240, 400, 7, impact);
        var b = PanelCrackGlass.BuildCrackSprite(240, 400, 7, impact);
        var c = PanelCrackGlass.BuildCrackSprite(240, 400, 8, impact);

        Assert.Equal(240, a.width);
        Assert.Equal(400, a.height);
        Assert.Equal(a.pixels, b.pixels);
        Assert.NotEqual(a.pixels, c.pixels);
        // most of the screen stays clear glass; the lines meet at the impact
        Assert.InRange(Coverage(a), 0.01f, 0.3f);
        // The impact (0.5, 0.4) scaled by 240 × 400 is pixel (120, 160).
        Assert.True(AlphaAt(a, 120, 160) > 128);
        // the cracks run out to the screen's edges
        bool left = false, right = false, top = false, bottom = false;
        for (int y = 0; y < 400; y++) { left |= AlphaAt(a, 0, y) > 0; right |= AlphaAt(a, 239, y) > 0; }
        for (int x = 0; x < 240; x++) { top |= AlphaAt(a, x, 0) > 0; bottom |= AlphaAt(a, x, 399) > 0; }
        Assert.True(left && right && top && bottom, $"edges reached: left {left}, right {right}, top {top}, bottom {bottom}");
    }

    [Fact]
    public void TestAPlaceholderPanelGetsOnePictureAndKeepsItsShownState()
    {
        var world = new World();
        Modules.Install(world);
        var hud = UiBuilder.Canvas(world, "Hud", 0);
        var placeholder = UiBuilder.Rect(hud, "panelCrackGlass", 0f, 0f, 480f, 800f);
        placeholder.SetActive(false);

        PanelCrackGlass.Dress(placeholder);
        // The second call checks that dressing is repeatable: Assert.Single below would fail if it
        // added another Image.
        PanelCrackGlass.Dress(placeholder);
        placeholder.SetActive(true);
        world.Step(1f / 60f);

        Assert.Single(placeholder.GetComponentsInChildren<Image>(true));
        var picture = placeholder.GetComponentInChildren<Image>(true)!;
        Assert.Equal(new Vector2(480f, 800f), picture.rectTransform.size);
        Assert.NotNull(picture.sprite?.pixels);

        var built = PanelCrackGlass.Build(hud);
        Assert.False(built.activeSelf);
        Assert.NotNull(built.GetComponentInChildren<Image>(true)?.sprite?.pixels);
    }
}
