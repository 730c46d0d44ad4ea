/*
 * Checks the score multiplier, the pop-up that announces a gain and the count-up effect on a score
 * text. The multiplier tests send items through the hero in a PowerTestWorld and then step time,
 * because the value in Modules changes at once while the text on screen waits for the pop-up to
 * go. The count-up tests need no runner: CountUpRig builds a small world with one text, which they
 * advance 0.02 s at a time.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class PowerScoreTests
{
    /// <summary>
    /// Stops at the first child that is not destroyed, so a live child without a "TextXPoint" gives
    /// null instead of a search through later ones. Skipping destroyed children lets null also mean
    /// that the pop-up has gone.
    /// </summary>
    private static Text? PopUp(PowerTestWorld p)
    {
        foreach (var t in p.m.containEffectAddPoint!.transform.Children)
            if (!t.gameObject.IsDestroyed) return t.Find("TextXPoint")?.gameObject.GetComponent<Text>();
        return null;
    }

    [Fact]
    public void TestTwoBoostersThenTheMultiplierShowThreeSixAndBackToThree()
    {
        var p = new PowerTestWorld();
        p.hero.RunFunctionItem(TypeItems.scoreBooster, 0f, true);
        Assert.Equal("+1", PopUp(p)!.text);
        p.hero.RunFunctionItem(TypeItems.scoreBooster, 0f, true);
        Assert.Equal("1x", p.xPointText.text);   // written when the pop-up goes
        p.StepSeconds(0.35f);
        Assert.Equal("3x", p.xPointText.text);
        Assert.Null(PopUp(p));

        // The multiplier stands at 1 + 1 + 1 = 3, so the pickup adds another 3; numberXpoint keeps
        // that amount to be taken off later.
        p.hero.RunFunctionItem(TypeItems.xpoint, 0f, false);
        Assert.Equal("+3", PopUp(p)!.text);
        Assert.Equal(6, p.m.xPointPlayer);
        Assert.Equal(3, p.m.numberXpoint);
        p.StepSeconds(0.35f);
        Assert.Equal("6x", p.xPointText.text);

        // the pickup's timer runs out
        p.hero.RemoveProgress(TypeItems.xpoint);
        p.StepSeconds(0.5f);
        Assert.Equal("3x", p.xPointText.text);
        Assert.Equal(3, p.m.xPointPlayer);
        Assert.False(p.m.useXPoint);
    }

    [Fact]
    public void TestASecondMultiplierWhileOneRunsDoesNotQuadrupleAndABoosterBoughtMeanwhileSurvivesItsEnd()
    {
        var p = new PowerTestWorld();
        p.m.xPointPlayer = 3;
        p.hero.RunFunctionItem(TypeItems.xpoint, 0f, false);
        p.hero.RunFunctionItem(TypeItems.xpoint, 0f, false);
        Assert.Equal(6, p.m.xPointPlayer);

        p.hero.RunFunctionItem(TypeItems.scoreBooster, 0f, true);
        Assert.Equal(7, p.m.xPointPlayer);
        // The end takes off the stored 3 and does not halve the total: 7 - 3 = 4, which keeps the
        // booster bought in between.
        p.hero.RemoveXPointItem();

        Assert.Equal(4, p.m.xPointPlayer);
        Assert.Equal("4x", p.xPointText.text);
        // ending it again takes nothing more off
        p.hero.RemoveXPointItem();
        Assert.Equal(4, p.m.xPointPlayer);
    }

    [Fact]
    public void TestThePopUpReadsPlusTheAmountInsideItsParentAndGoesAfterItsTime()
    {
        var p = new PowerTestWorld();
        var go = p.m.ShowPanelEffectAddPoint(25, Vector3.Zero, p.m.containEffectAddPoint, 0.3f)!;

        Assert.Same(p.m.containEffectAddPoint!.transform, go.transform.parent);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        Assert.Equal("+25", go.transform.Find("TextXPoint")!.gameObject.GetComponent<Text>()!.text);
        // The two waits bracket the 0.3 s life: 0.25 s falls short of it, 0.35 s in total is past
        // it.
        p.StepSeconds(0.25f);
        Assert.False(go.IsDestroyed);
        p.StepSeconds(0.1f);
        Assert.True(go.IsDestroyed);

        Assert.Null(p.m.ShowPanelEffectAddPoint(1, Vector3.Zero, null, 0.3f));
    }

    private static (World world, Text text, EffectUpScore effect) CountUpRig()
    {
        var world = new World();
        var go = world.CreateObject("TextScore");
        var text = go.AddComponent<Text>();
        text.fontSize = 20;
        text.color = Color.white;
        var effect = go.AddComponent<EffectUpScore>();
        effect.myText = text;
        world.Step(0.02f);   // the component starts
        return (world, text, effect);
    }

    [Fact]
    public void TestTheCountUpRisesByATenthPerStepPulsesAndEndsOnTheExactTarget()
    {
        var (world, text, effect) = CountUpRig();
        effect.StartEffect(100f);
        var shown = new List<string>();
        var sizes = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            world.Step(0.02f);
            shown.Add(text.text);
            sizes.Add(text.fontSize);
        }

        // A step adds 100 / 10 = 10. The eleventh overshoots to 110 and the twelfth puts the exact
        // target back, so twelve steps are needed to see the end. The size peaks at 25 on the
        // fifth and sixth steps.
        Assert.Equal(["10", "20", "30", "40", "50", "60", "70", "80", "90", "100", "110", "100"], shown);
        Assert.Equal([21, 22, 23, 24, 25, 25, 24, 23, 22, 21, 20, 20], sizes);
        Assert.False(effect.mesEffect);
        Assert.Equal(Color.white, text.color);
        // at the peak the text is yellow
        effect.StartEffect(100f);
        for (int i = 0; i < 5; i++) world.Step(0.02f);
        Assert.Equal(Color.yellow.r, text.color.r, 3);
        Assert.Equal(Color.yellow.b, text.color.b, 3);
    }

    [Fact]
    public void TestACountUpToZeroShowsZeroThroughoutAndStillPulses()
    {
        var (world, text, effect) = CountUpRig();
        effect.StartEffect(0f);
        int largest = 0;
        for (int i = 0; i < 12; i++)
        {
            world.Step(0.02f);
            Assert.Equal("0", text.text);
            largest = Math.Max(largest, text.fontSize);
        }
        Assert.Equal(25, largest);
        Assert.Equal(20, text.fontSize);
    }

    [Fact]
    public void TestACountRestartedWhileRunningStartsAgainFromZero()
    {
        var (world, text, effect) = CountUpRig();
        effect.StartEffect(50f);
        for (int i = 0; i < 7; i++) world.Step(0.02f);
        // Seven steps of 50 / 10 have reached 35 by now. A restart that kept the old count would
        // show 35 + 20 = 55 after the next step, not 20.
        effect.StartEffect(200f);
        world.Step(0.02f);

        Assert.Equal("20", text.text);
        Assert.True(effect.runUp);
    }
}
