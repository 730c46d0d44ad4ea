/*
 * Plays the in-run guide in a headless game and checks the text, arrow and side effects of its
 * steps. GuideRun starts a run without switching gameGuide to "NO", so the guide panel comes up;
 * swipes and taps then feed input, and AssertStep reads the panel back through GuideText and
 * Arrow. M.stepGuide counts from 0 through four swipes and a double tap, then a head start if the
 * player owns one. Some tests write stepGuide directly to begin late in that sequence. The online
 * race builds its own game, because there the guide must stay away.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Run;

public class PageMainGameGuideTests
{
    private static readonly Vector2 Centre = new(240, 480);

    /// <summary>
    /// The totals go in before StartRun so that the run's item buttons are built from them. The
    /// caller owns the returned game and disposes it.
    /// </summary>
    private static HeadlessGame GuideRun(int headStarts, int boosters = 0)
    {
        var g = new HeadlessGame();
        g.M.totalHeadStart = headStarts;
        g.M.totalScoreBooster = boosters;
        g.StartRun();
        g.Seconds(0.3f);
        return g;
    }

    /// <summary>
    /// Press, move and release each get a frame of their own, so the page sees them as separate
    /// events. Canvas y grows downwards: a delta of (0, -100) is a swipe up.
    /// </summary>
    private static void Swipe(HeadlessGame g, Vector2 delta)
    {
        g.Down(Centre);
        g.Frame();
        g.Move(Centre + delta);
        g.Frame();
        g.Up(Centre + delta);
        g.Frame();
    }

    private static string GuideText(HeadlessGame g) =>
        g.M.panelGameGuide!.transform.Find("TextGuide")!.gameObject.GetComponent<Text>()!.text;

    private static GameObject Arrow(HeadlessGame g) => g.M.panelGameGuide!.transform.Find("ArrowGuide")!.gameObject;
    private static Image IconItemBuy(HeadlessGame g) => g.M.panelGameGuide!.transform.Find("IconItemBuy")!.gameObject.GetComponent<Image>()!;

    /// <summary>
    /// The text is compared with entry 0 of its language list, the index a default game runs with.
    /// A null arrowZ means that the arrow must be hidden.
    /// </summary>
    private static void AssertStep(HeadlessGame g, int step, string[] text, float? arrowZ)
    {
        Assert.Equal(step, g.M.stepGuide);
        Assert.Equal(text[0], GuideText(g));
        if (arrowZ is float z)
        {
            Assert.True(Arrow(g).activeSelf);
            Assert.Equal(z, Arrow(g).transform.localEulerAngles.Z, 2);
        }
        else Assert.False(Arrow(g).activeSelf);
    }

    /// <summary>
    /// Passes over destroyed children even if they are still listed, and gives null when no live
    /// button has the code.
    /// </summary>
    private static ButtonItemBuy? Button(HeadlessGame g, string code)
    {
        foreach (var c in g.M.containButtonBuy!.transform.Children)
        {
            var b = c.gameObject.GetComponent<ButtonItemBuy>();
            if (b != null && !c.gameObject.IsDestroyed && b.codeItem == code) return b;
        }
        return null;
    }

    [Fact]
    public void TestTheGuideWalksThroughEveryStepToTheHeadStart()
    {
        using var g = GuideRun(headStarts: 2);
        Assert.Contains("panelGameGuide", g.Shown);
        Assert.Equal(2, g.M.distanceEnemy);
        Assert.False(g.M.allowUseHoverbike);
        AssertStep(g, 0, AllLanguages.playSwipeLeft, 0f);

        // a gesture out of turn changes nothing
        Swipe(g, new Vector2(0, -100));
        // The wait also catches a step change that would come later than the swipe's own frames.
        g.Seconds(1.2f);
        AssertStep(g, 0, AllLanguages.playSwipeLeft, 0f);

        Swipe(g, new Vector2(-100, 0));
        AssertStep(g, 1, AllLanguages.playSwipeRight, 180f);
        // Lets the lane change finish first, since a swipe made during one is queued instead of
        // run at once.
        g.Seconds(0.5f);
        Swipe(g, new Vector2(100, 0));
        AssertStep(g, 2, AllLanguages.playSwipeUp, 270f);
        g.Seconds(0.5f);
        Swipe(g, new Vector2(0, -100));
        AssertStep(g, 3, AllLanguages.playSwipeDown, 90f);
        g.Seconds(1.5f);
        Swipe(g, new Vector2(0, 100));
        AssertStep(g, 4, AllLanguages.playUseHoverboard, null);
        g.Seconds(1.2f);

        // the head start does nothing before its step and keeps its count
        var headStart = Button(g, "headStart")!;
        headStart.ClickButton();
        Assert.Equal(2, g.M.totalHeadStart);
        Assert.Equal(4, g.M.stepGuide);

        // Two quick taps on the same spot count as a double tap, which completes step 4.
        g.Tap(Centre);
        g.Tap(Centre);
        AssertStep(g, 5, AllLanguages.playUseHoverbike, null);
        Assert.True(g.M.allowUseHoverbike);
        Assert.False(headStart.IsLocked);
        Assert.True(IconItemBuy(g).enabled);
        Assert.Equal("YES", g.M.gameGuide);

        // Goes through the UI by path, unlike the direct ClickButton call above, so the button
        // must also be reachable by the pointer.
        g.Click(headStart.gameObject.Path);
        Assert.Equal(6, g.M.stepGuide);
        Assert.Equal(AllLanguages.playBeginMove[0], GuideText(g));
        Assert.False(IconItemBuy(g).enabled);
        Assert.Equal("NO", g.M.gameGuide);
        Assert.Equal(1, g.M.totalHeadStart);
        // The closing text stays up for about a second after the guide is finished, so the panel
        // is checked both before and after that time.
        Assert.Contains("panelGameGuide", g.Shown);
        g.Seconds(1.1f);
        Assert.DoesNotContain("panelGameGuide", g.Shown);
    }

    [Fact]
    public void TestWithoutHeadStartsTheDoubleTapEndsTheGuide()
    {
        using var g = GuideRun(headStarts: 0);
        // Jumps to the double-tap step. With no head start to teach, step 5 shows the closing text
        // and switches the guide off at once.
        g.M.stepGuide = 4;
        g.Tap(Centre);
        g.Tap(Centre);
        Assert.Equal(5, g.M.stepGuide);
        Assert.Equal(AllLanguages.playBeginMove[0], GuideText(g));
        Assert.Equal("NO", g.M.gameGuide);
        Assert.False(g.M.allowUseHoverbike);
        g.Seconds(1.1f);
        Assert.DoesNotContain("panelGameGuide", g.Shown);
    }

    [Fact]
    public void TestTheNextMenuResetPreparesTheGuideAgainWhileItIsUnfinished()
    {
        using var g = GuideRun(headStarts: 0);
        // Leaves a half-finished guide behind, with a later step and a hidden arrow, so the reset
        // has something to put back.
        g.M.stepGuide = 3;
        Arrow(g).SetActive(false);
        g.Page.ResetGame();
        g.Frame();
        Assert.Equal(0, g.M.stepGuide);
        Assert.Equal("Swipe left", GuideText(g));
        Assert.True(Arrow(g).activeSelf);
        Assert.Equal(0f, Arrow(g).transform.localEulerAngles.Z, 3);
        Assert.False(IconItemBuy(g).enabled);
    }

    [Fact]
    public void TestTheScoreBoosterDoesNotWorkInTheGuide()
    {
        using var g = GuideRun(headStarts: 0, boosters: 2);
        Button(g, "scoreBooster")!.ClickButton();
        Assert.Equal(2, g.M.totalScoreBooster);
    }

    [Fact]
    public void TestAnOnlineRaceHasNoGuide()
    {
        // GuideRun does not fit here: startViewOnline has to be set before the tap that starts the
        // run.
        using var g = new HeadlessGame();
        g.Frames(2);
        g.M.startViewOnline = true;
        g.Tap(Centre);
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 4f));
        Assert.Equal("NO", g.M.gameGuide);
        Assert.DoesNotContain("panelGameGuide", g.Shown);
        Assert.False(g.Page.buttonPause!.interactable);
    }
}
