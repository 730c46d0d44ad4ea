/*
 * Checks how a label stretches the background behind it to fit its text, either by counting
 * characters or by measuring them. The Label helper builds a small canvas, wires the background
 * and the text into the scaling component and runs one frame. The tests then change the text or a
 * setting, step the world again and compare sizes. Sizes are read only after a World.Step.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;

namespace Velotrax.Game.Tests.Locale;

public class AutoScaleLabelTests
{
    /// <summary>A 150 × 40 background with a 130 × 40 label in its middle (20 of margin in all).</summary>
    private static (World world, AutoScaleUILabel label, RectTransform bg, Text text) Label(string text, bool measured = false)
    {
        var world = new World();
        var canvas = UiFactory.CreateCanvas(world);
        var bg = UiFactory.CreateRect(canvas.transform, "Background");
        bg.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 40f));
        var tr = UiFactory.CreateRect(bg.transform, "Text");
        tr.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 40f));
        var t = tr.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = 20;
        var scale = tr.gameObject.AddComponent<AutoScaleUILabel>();
        scale.background = bg;
        scale.myText = t;
        scale.fitMeasuredWidth = measured;
        world.Step(1f / 60f);
        return (world, scale, bg, t);
    }

    /// <summary>
    /// The width is 100 plus 7 per visible character: ten digits give 170 and an empty text stays
    /// at 100. Markup tags are not counted, so the colour case has 3 characters and gives 121,
    /// while a line break counts as one, so the last case has 9 and gives 163.
    /// </summary>
    [Theory]
    [InlineData("0123456789", 170f)]
    [InlineData("", 100f)]
    [InlineData("LANGUAGE", 156f)]
    [InlineData("НАСТРОЙКИ", 163f)]
    [InlineData("<color=green>abc</color>", 121f)]
    [InlineData("two\nlines", 163f)]
    public void TestBackgroundGrowsSevenPerCharacterFromAHundred(string text, float width)
    {
        var (_, label, bg, t) = Label(text);

        Assert.Equal(20f, label.deltaWidth);
        Assert.Equal(new Vector2(width, 40f), bg.size);
        Assert.Equal(new Vector2(width - 20f, 40f), t.rectTransform.size);
    }

    [Fact]
    public void TestBackgroundFollowsTheTextWhenItChanges()
    {
        var (world, _, bg, t) = Label("Off");
        Assert.Equal(121f, bg.size.X);

        t.text = "Medium";
        world.Step(1f / 60f);
        Assert.Equal(142f, bg.size.X);

        t.text = "On";
        world.Step(1f / 60f);
        Assert.Equal(114f, bg.size.X);
        // the label stays centred on the same point
        Assert.Equal(240f, bg.GetWorldRect().center.X, 3);
    }

    /// <summary>
    /// The measured width plus the margin of 20 is used only when it exceeds widthStart; "On" is
    /// too short for that, so the background stays at 120.
    /// </summary>
    [Fact]
    public void TestMeasuredWidthKeepsTheMarginAndNeverGoesBelowTheStart()
    {
        var (world, label, bg, t) = Label("On", measured: true);
        label.widthStart = 120f;
        world.Step(1f / 60f);
        Assert.Equal(120f, bg.size.X);

        t.text = "日本語のとても長いラベルです";
        world.Step(1f / 60f);
        Assert.Equal(t.preferredWidth + 20f, bg.size.X, 3);
        Assert.Equal(t.preferredWidth, t.rectTransform.size.X, 3);
        // wide script characters get more room than a character count would give them
        Assert.True(bg.size.X > 100f + t.text.Length * 7f);
    }
}
