/*
 * Tests the main page from the menu to a running game: the intro, swipes, double taps, keys, focus
 * loss, languages, menu buttons, the score marker and the menu counters. Most tests send pointer
 * or key input through HeadlessGame, step frames, and then read the page, the shared state in M or
 * the runner. PlayingGame gives a run already in play with the runner settled, and Drag turns a
 * movement into a touch spread over frames. A few tests set the page's touch fields by hand to
 * reach a state in the middle of a touch. The static helpers at the end report visible markers and
 * playing sounds.
 */
using System.Numerics;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Run;

public class PageMainGameTests
{
    private static readonly Vector2 Centre = new(240, 480);

    /// <summary>
    /// The guide is off unless asked for, because while it runs it reacts to gestures by its own
    /// steps. The flag has to be set before StartRun. The caller disposes the game.
    /// </summary>
    private static HeadlessGame PlayingGame(bool guide = false, int seed = 7)
    {
        var g = new HeadlessGame(seed);
        if (!guide) g.M.gameGuide = "NO";
        g.StartRun();
        // let the runner settle on the ground after the intro
        g.Seconds(0.3f);
        return g;
    }

    /// <summary>A drag from <paramref name="from"/> by <paramref name="delta"/> canvas units over a few frames, then release.</summary>
    private static void Drag(HeadlessGame g, Vector2 from, Vector2 delta, int steps = 4)
    {
        g.Down(from);
        g.Frame();
        // The cast keeps the division from being an integer one, which would give 0 until the last
        // step. A delta of -100 in 4 steps moves to -25, -50, -75 and -100, so the 48-pixel
        // threshold is passed on the second move.
        for (int i = 1; i <= steps; i++)
        {
            g.Move(from + delta * (i / (float)steps));
            g.Frame();
        }
        g.Up(from + delta);
        g.Frame();
    }

    [Fact]
    public void TestTapRunsTheIntroIntoPlayWithAFreshHud()
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        Assert.Equal(StatusGame.menu, g.M.statusGame);
        Assert.Equal(["containMainGame", "containUIMenu"], g.Shown);
        Assert.NotNull(g.M.mainCharacter);

        g.Tap(Centre);
        // the tap hides the menu at once; the intro animation then hands the runner over
        Assert.DoesNotContain("containUIMenu", g.Shown);
        Assert.Equal(StatusGame.menu, g.M.statusGame);
        // The status goes from menu through start to play. mesAniStart is true only for the glide,
        // so it is checked on both sides of it.
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.start, 2f));
        Assert.True(g.Page.mesAniStart);
        // the runner left the menu spot and glides back to it
        Assert.True(g.M.mainCharacter!.transform.position.Z < -1f);
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 3f));

        Assert.False(g.Page.mesAniStart);
        // The comparison is exact: the glide must end on the origin itself, not just near it.
        Assert.Equal(Vector3.Zero, g.M.mainCharacter.transform.position);
        Assert.Contains("containUIPlay", g.Shown);
        Assert.Equal("0000000", g.M.textScorePlay!.GetComponent<Text>()!.text);
        Assert.Equal("0", g.M.textCoinPlay!.GetComponent<Text>()!.text);
        Assert.Equal("1x", g.M.textXPointPlay!.GetComponent<Text>()!.text);
        Assert.True(g.Page.buttonPause!.interactable);
    }

    [Fact]
    public void TestTheGlideNeverMovesFasterThanItsSpeed()
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        g.Tap(Centre);
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.start, 2f));
        var last = g.M.mainCharacter!.transform.position;
        float most = 0f;
        while (g.Page.mesAniStart)
        {
            g.Frame();
            // The flag can drop during the frame just stepped. The move of that last frame is left
            // out, so the limit applies to frames in which the glide is still going on.
            if (!g.Page.mesAniStart) break;
            var now = g.M.mainCharacter.transform.position;
            most = MathF.Max(most, Vector3.Distance(now, last));
            last = now;
        }
        // The lower bound proves that the runner moved at all; the upper one is one frame's travel
        // at full speed plus a little for rounding.
        Assert.InRange(most, 0.01f, PageMainGame.GlideSpeed * HeadlessGame.Dt + 1e-4f);
    }

    [Theory]
    // horizontal wins only when strictly wider than tall; a diagonal is vertical
    [InlineData(-100f, 0f, "left")]
    [InlineData(100f, 0f, "right")]
    [InlineData(0f, -100f, "up")]
    [InlineData(0f, 100f, "down")]
    [InlineData(90f, -90f, "up")]
    [InlineData(-90f, 90f, "down")]
    [InlineData(-100f, -99f, "left")]
    // under the threshold (48 reference pixels at the default sensitivity) nothing happens
    [InlineData(-45f, 0f, "none")]
    [InlineData(0f, -45f, "none")]
    public void TestSwipeDirection(float dx, float dy, string expected)
    {
        using var g = PlayingGame();
        var hero = g.Hero!;
        // Canvas y grows downwards, so a negative dy is a swipe up.
        Drag(g, Centre, new Vector2(dx, dy));
        g.Frames(2);
        // Jump and slide are looked at before the lane, which is negative on the left, 0 in the
        // middle and positive on the right. A swipe that did two things would be reported by the
        // first match only.
        string got = hero.statusHero == StatusHero.jump ? "up"
            : hero.isDown ? "down"
            : hero.numberLaneNew < 0 ? "left"
            : hero.numberLaneNew > 0 ? "right" : "none";
        Assert.Equal(expected, got);
    }

    [Theory]
    // thresholds scale with the window: 48 reference pixels are 96 window pixels in a 960 × 1600 window
    [InlineData(480, 800, 50f, true)]
    [InlineData(480, 800, 40f, false)]
    [InlineData(960, 1600, 50f, true)]
    [InlineData(960, 1600, 40f, false)]
    [InlineData(240, 400, 50f, true)]
    public void TestSwipeThresholdFollowsTheWindowSize(int width, int height, float canvasDx, bool moves)
    {
        // At 960 wide one canvas unit is two window pixels: a 50-unit drag covers 100 pixels and
        // passes 96, while 40 units cover 80 and do not. At 240 wide, 50 units are 25 pixels
        // against a threshold of 24.
        using var g = PlayingGame();
        g.World.Input.screenSize = new Vector2(width, height);
        Drag(g, Centre, new Vector2(-canvasDx, 0f), steps: 2);
        g.Frames(2);
        Assert.Equal(moves, g.Hero!.numberLaneNew == -1);
    }

    [Fact]
    public void TestOneTouchMakesOneSwipe()
    {
        using var g = PlayingGame();
        var hero = g.Hero!;
        // left, then on the same touch back right past the threshold: still only the left
        g.Down(Centre);
        g.Frame();
        g.Move(Centre + new Vector2(-80, 0));
        g.Frame();
        // Lets the first lane change finish, so that the runner would be free to obey a second
        // swipe if the touch made one.
        g.Seconds(0.4f);
        g.Move(Centre + new Vector2(120, 0));
        g.Frames(3);
        g.Up(Centre + new Vector2(120, 0));
        g.Seconds(0.4f);
        // Lane -1 lies at x -5. A second swipe would have brought the runner back to lane 0.
        Assert.Equal(-1, hero.numberLaneNew);
        Assert.Equal(-5f, hero.transform.position.X, 3);
    }

    [Fact]
    public void TestASwipeDuringALaneChangeIsQueuedAndRunsAfterIt()
    {
        using var g = PlayingGame();
        var hero = g.Hero!;
        // One step keeps the drag short enough for the second one to begin while the runner is
        // still changing lanes; the assert below proves that it is.
        Drag(g, Centre, new Vector2(-100, 0), steps: 1);
        Assert.False(hero.doneMoveLeftRight);
        Drag(g, Centre, new Vector2(100, 0), steps: 1);
        g.Seconds(0.8f);
        // Left and then the queued right end in the middle lane. If the second swipe were lost,
        // the lane would stay -1.
        Assert.Equal(0, hero.numberLaneNew);
        Assert.Equal(0f, hero.transform.position.X, 3);
    }

    [Fact]
    public void TestALaterSwipeOfTheSameTouchIsNotQueued()
    {
        using var g = PlayingGame();
        var hero = g.Hero!;
        Drag(g, Centre, new Vector2(-100, 0), steps: 1);
        Assert.False(hero.doneMoveLeftRight);
        // a touch that has swiped already (its direction is remembered until it lifts)
        g.Page.oldSwipe = "left";
        g.Page.firstSwipe = true;
        g.Page.startPos = new Vector2(240, 400);
        g.World.Input.PointerMove(new Vector2(400, 400), new Vector2(400, 400));
        g.Page.InputButtonStay();
        // The direction is recognised and stored, so the unchanged lane below shows that the swipe
        // was not queued, rather than that it was missed.
        Assert.Equal("right", g.Page.oldSwipe);
        g.Page.InputButtonUp();
        g.Seconds(0.8f);
        Assert.Equal(-1, hero.numberLaneNew);
    }

    /// <summary>
    /// The distance limit grows with the window: 10 pixels still count at 480 wide and 11 do not,
    /// so at 960 the limit lies between 19 and 21. The 0.3 s case is close enough but too late.
    /// </summary>
    public static TheoryData<int, float, float, bool> DoubleTaps => new()
    {
        // window width, second tap's offset in window pixels, delay in seconds, double tap?
        { 480, 0f, 0.1f, true },
        { 480, 10f, 0.1f, true },
        { 480, 11f, 0.1f, false },
        { 480, 4f, 0.3f, false },
        { 960, 19f, 0.1f, true },
        { 960, 21f, 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(DoubleTaps))]
    public void TestDoubleTapDistanceAndTime(int width, float offsetPixels, float delay, bool expected)
    {
        // The guide stays on because its step counter is what reveals the double tap: step 4 moves
        // to 5 only when one is recognised.
        using var g = PlayingGame(guide: true);
        g.World.Input.screenSize = new Vector2(width, width * 800 / 480f);
        g.M.stepGuide = 4;
        g.M.totalHeadStart = 1;
        var input = g.World.Input;
        var first = input.CanvasToScreen(Centre);
        var second = first + new Vector2(offsetPixels, 0f);
        // Works in window pixels, since the offsets under test are given in them, and converts to
        // canvas units for the UI side of the event.
        void TapAt(Vector2 screen)
        {
            input.PointerPress(screen, input.ScreenToCanvas(screen));
            g.Frame();
            input.PointerRelease(screen, input.ScreenToCanvas(screen));
            g.Frame();
        }
        TapAt(first);
        // The first TapAt has already used two frames, so they are taken off to make the time from
        // press to press equal to the delay.
        g.Seconds(delay - 2 * HeadlessGame.Dt);
        TapAt(second);
        // the runner's double tap is the guide's hoverboard step
        Assert.Equal(expected ? 5 : 4, g.M.stepGuide);
    }

    [Fact]
    public void TestATripleTapMakesOneDoubleTapAndStartsOver()
    {
        using var g = PlayingGame(guide: true);
        g.M.stepGuide = 4;
        g.M.totalHeadStart = 1;
        var input = g.World.Input;
        var p = input.CanvasToScreen(Centre);
        // The page keeps the tap position with y measured from the bottom of the window, while the
        // input has it from the top, hence the flip.
        var up = new Vector2(p.X, input.screenSize.Y - p.Y);
        g.Tap(Centre);
        Assert.Equal(up, g.Page.oldTap);
        g.Tap(Centre);
        Assert.Equal(5, g.M.stepGuide);
        // The double tap uses up the stored position. Otherwise the third tap would pair with the
        // second and count as another double tap.
        Assert.Equal(PageMainGame.NoTap, g.Page.oldTap);
        g.Tap(Centre);
        // the third tap is a first tap again, forgotten after 0.25 s
        Assert.Equal(up, g.Page.oldTap);
        g.Seconds(0.3f);
        Assert.Equal(PageMainGame.NoTap, g.Page.oldTap);
    }

    [Theory]
    [InlineData(60, 48f)]
    [InlineData(0, 60f)]
    [InlineData(100, 40f)]
    [InlineData(50, 50f)]
    [InlineData(45, 51f)]
    [InlineData(57, 49f)]
    public void TestSensitivityMovesTheThresholds(int sensitivity, float expected)
    {
        // The cases fit 60 minus a fifth of the sensitivity, rounded to a whole number: 57 gives
        // 60 - 11.4 = 48.6, so 49. A higher sensitivity means a shorter swipe.
        using var g = new HeadlessGame();
        g.M.valueSensitivity = sensitivity;
        g.M.UpdateValueSensitivity();
        Assert.Equal(expected, g.Page.minSwipeDistX);
        Assert.Equal(expected, g.Page.minSwipeDistY);
        // The base distance stays at 50 whatever the sensitivity, so repeated updates do not build
        // on each other.
        Assert.Equal(50f, g.Page.originSwipeDistX);
    }

    [Fact]
    public void TestBackKeyInTheMenuOpensTheSettingsAndTheNextOneClosesThem()
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        g.Key(Key.Escape);
        Assert.Equal(StatusGame.menu, g.M.statusGame);
        Assert.Equal(["containMainGame", "containUIMenu", "mesSetting"], g.Shown);
        Assert.True(IsPlaying(g, g.M.audioButton));
        g.Frames(60);
        g.Key(Key.Escape);
        g.Frames(60);
        Assert.Equal(["containMainGame", "containUIMenu"], g.Shown);
    }

    [Fact]
    public void TestBackKeyInPlayPausesAndInThePauseDialogResumes()
    {
        using var g = PlayingGame();
        g.Key(Key.Escape);
        // Pausing stops the time scale and leaves the status at play, so code that asks only for
        // the status cannot tell a paused run from a moving one.
        Assert.Equal(0f, g.World.Time.timeScale);
        Assert.Contains("mesPauseGame", g.Shown);
        Assert.Equal(StatusGame.play, g.M.statusGame);
        g.Frames(20);
        g.Key(Key.Escape);
        g.Frames(20);
        // Resuming leads through the countdown box instead of straight back into the run.
        Assert.Contains("mesCountTime", g.Shown);
        Assert.DoesNotContain("mesPauseGame", g.Shown);
    }

    [Theory]
    [InlineData("getSkisBox")]
    [InlineData("rateBox")]
    [InlineData("mesSaveMeBox")]
    public void TestBackKeyDoesNothingWhileADialogIsShown(string dialog)
    {
        using var g = PlayingGame();
        var box = g.World.Find("CanvasDialogs/" + dialog)!;
        // a kit dialog is opened as the game opens it (onto the back-key stack); the others are shown
        if (Velotrax.Game.Ui.Dialog.Of(box) is { } kit) kit.Open();
        else box.SetActive(true);
        // Makes sure that the page counts this dialog as open before the keys are tried.
        Assert.False(g.Page.CheckNoMessageShow());
        g.Key(Key.Escape);
        g.Key(Key.P);
        Assert.Equal(1f, g.World.Time.timeScale);
        Assert.DoesNotContain("mesPauseGame", g.Shown);
    }

    [Fact]
    public void TestDesktopKeysSteerTheRunner()
    {
        using var g = new HeadlessGame();
        g.M.gameGuide = "NO";
        g.Frames(2);
        g.Key(Key.Enter);
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 4f));
        g.Seconds(0.3f);
        var hero = g.Hero!;
        g.Key(Key.A);
        // Each wait lets the lane change finish. A goes to lane -1, Right back to 0 and D on to 1,
        // so letters and arrows are both shown to steer.
        g.Seconds(0.5f);
        Assert.Equal(-1, hero.numberLaneNew);
        g.Key(Key.Right);
        g.Seconds(0.5f);
        g.Key(Key.D);
        g.Seconds(0.5f);
        Assert.Equal(1, hero.numberLaneNew);
        g.Key(Key.W);
        Assert.Equal(StatusHero.jump, hero.statusHero);
        g.Key(Key.P);
        Assert.Equal(0f, g.World.Time.timeScale);
    }

    [Fact]
    public void TestLosingFocusInPlayPausesOnce()
    {
        using var g = PlayingGame();
        g.World.Input.focused = false;
        g.Frame();
        Assert.Equal(0f, g.World.Time.timeScale);
        // resume while still unfocused: the game does not pause again until focus comes back and goes
        g.Page.mesPauseGame!.GetComponent<MessagePauseGame>()!.ButtonCloseClick();
        // The time scale comes back only after the countdown, hence the wait of up to 5 s.
        Assert.True(g.Until(() => g.World.Time.timeScale == 1f, 5f));
        g.Frames(30);
        Assert.Equal(1f, g.World.Time.timeScale);
        g.World.Input.focused = true;
        // The page needs a frame with focus to notice its return; without it the next loss would
        // not be seen as a change.
        g.Frame();
        g.World.Input.focused = false;
        g.Frame();
        Assert.Equal(0f, g.World.Time.timeScale);
    }

    [Fact]
    public void TestLosingFocusInTheMenuDoesNotPause()
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        g.World.Input.focused = false;
        g.Frames(5);
        Assert.Equal(1f, g.World.Time.timeScale);
    }

    [Fact]
    public void TestLanguageComesFromTheCommandLine()
    {
        using var g = new HeadlessGame(lang: "FR");
        g.Frames(1);
        // FR is index 2, and the same index picks the entry in each AllLanguages list.
        Assert.Equal(2, g.M.indexLanguage);
        Assert.Equal(AllLanguages.menuTapToPlay[2], g.Page.textTapToPlay!.text);
        Assert.Equal(AllLanguages.menuShop[2], g.Page.textButShop!.text);
        var setting = g.World.Find("containMainGame/CanvasMainGame/containUIMenu/ButtonSetting/Text")!.GetComponent<Text>()!;
        Assert.Equal(AllLanguages.menuSetting[2], setting.text);
    }

    [Fact]
    public void TestChangeAllLanguageFollowsTheIndex()
    {
        using var g = new HeadlessGame();
        g.M.indexLanguage = 10;
        // Setting the index does not touch the labels; this call copies the texts for it into
        // them.
        g.Page.ChangeAllLanguage();
        Assert.Equal(AllLanguages.menuTapToPlay[10], g.Page.textTapToPlay!.text);
        Assert.Equal(AllLanguages.menuTopRun[10], g.Page.textButTopRun!.text);
    }

    [Fact]
    public void TestEveryMenuButtonIsWiredAndOnlyClicks()
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        foreach (var (b, dialog) in new[] { ("ButtonRate", "rateBox"), ("ButtonSkisMenu", "getSkisBox"), ("ButtonKeyMenu", "getKeysBox"), ("ButtonMissions", "missionsBox"), ("ButtonChallenge", "challengeBox") })
        {
            // Silences the sources first, so that a click heard afterwards can only come from this
            // press.
            StopAll(g);
            g.Click("containMainGame/CanvasMainGame/containUIMenu/" + b);
            Assert.True(IsPlaying(g, g.M.audioButton), b + " played no click");
            Assert.Equal(["containMainGame", "containUIMenu", dialog], g.Shown);
            // Hides the dialog directly, so the next button starts from the bare menu and its
            // exact Shown list holds.
            g.World.Find("CanvasDialogs/" + dialog)!.SetActive(false);
        }
        StopAll(g);
        g.Click("containMainGame/CanvasMainGame/containUIMenu/ButtonRanking");
        Assert.True(IsPlaying(g, g.M.audioButton));
        Assert.Equal(["containAchievement"], g.Shown);
        // The ranking page takes the place of the menu, so the test has to go home before it can
        // press another menu button.
        g.Click("CanvasAchievement/ButtonGoHome");
        // the Online button opens quick match, searching
        StopAll(g);
        g.Click("containMainGame/CanvasMainGame/containUIMenu/ButtonOnline");
        Assert.True(IsPlaying(g, g.M.audioButton));
        Assert.Equal(["containMainGame", "containUIMenu", "findOpponentsBox"], g.Shown);
        var find = g.Page.findOpponentsBox!.GetComponent<Velotrax.Game.Multiplayer.MessageFindOpponent>()!;
        Assert.True(find.iconLoading!.activeSelf);
        Assert.False(find.numLoading!.gameObject.activeSelf);
        find.ButtonCloseBox();
        g.Frames(30);
        Assert.Equal(["containMainGame", "containUIMenu"], g.Shown);
        StopAll(g);
        g.Click("containMainGame/CanvasMainGame/containUIMenu/ButtonSetting");
        Assert.True(IsPlaying(g, g.M.audioButton));
        Assert.Contains("mesSetting", g.Shown);
        g.Page.mesSetting!.SetActive(false);
        StopAll(g);
        g.Click("containMainGame/CanvasMainGame/containUIMenu/ButtonShop");
        Assert.True(IsPlaying(g, g.M.audioButton));
        // The shop also replaces the menu, which is why it comes last.
        Assert.Equal(["containShopItem"], g.Shown);
    }

    [Theory]
    [InlineData("ButtonShare", false, 5000, "shareFBBox")]
    [InlineData("ButtonShare", true, 5000, null)]
    [InlineData("ButtonInvite", false, 5000, "inviteFBBox")]
    [InlineData("ButtonInvite", false, 0, "friendPickerBox")]
    public void TestShareAndInviteOpenTheirDialogs(string button, bool rewardOwned, int inviteCoinsLeft, string? opens)
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        // Owning the reward hero already makes Share open nothing. That case passes null for the
        // dialog name, which no object matches, so all three must be hidden.
        if (rewardOwned) g.M.listHeroUnlock.Add(g.M.codeHeroReward);
        g.M.coinMaxInvite = inviteCoinsLeft;
        g.Click("containMainGame/CanvasMainGame/containUIMenu/" + button);
        g.Frames(30);
        var picker = g.Page.inviteFBBox!.GetComponent<Velotrax.Game.Online.MessageInviteFB>()!.picker!.gameObject;
        // Checks activeInHierarchy, because a dialog may be active itself and still be hidden by a
        // parent. The picker is included so that Invite is shown to open one box and not both.
        foreach (var d in new[] { g.Page.shareFBBox!, g.Page.inviteFBBox!, picker })
            Assert.Equal(d.name == opens, d.activeInHierarchy);
    }

    [Fact]
    public void TestAHandOverFromAnotherPageStartsTheRunAtOnce()
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        g.M.autoTapPlay = true;
        g.Page.ResetGame();
        // The reset uses up the flag; left set, it would start a run at the next return to the
        // menu as well.
        Assert.False(g.M.autoTapPlay);
        Assert.DoesNotContain("containUIMenu", g.Shown);
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 4f));
    }

    [Fact]
    public void TestScoreToBeatMarkerShowsTheBestScoreAfterItsRetries()
    {
        using var g = PlayingGame();
        // Only the marker names are compared, so panelViewEnemy being visible would not fail this
        // line; the Empty check below covers it.
        Assert.DoesNotContain("panelHighScoreNow", MarkerShown(g));
        // the friend list never comes: five retries at 1 s, then the player's own best
        g.Seconds(5.2f);
        Assert.Empty(MarkerShown(g));
        g.Seconds(1.2f);
        Assert.Equal(["panelHighScoreNow"], MarkerShown(g));
        Assert.Equal(g.M.totalScore, g.M.totalScoreNow);
        var text = g.M.panelHighScoreNow!.transform.Find("TextHighScore")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(AllLanguages.playHighScore[0], text.text);
    }

    [Fact]
    public void TestAFriendListMakesTheLastFriendTheTarget()
    {
        using var g = PlayingGame();
        // The three lists run in parallel by index. The last entry, index 1, gives the target 400
        // and the name "bob", which is shown in capitals.
        g.M.fbHighScore.AddRange([900f, 400f]);
        g.M.fbNameEnemy.AddRange(["Anna", "bob"]);
        g.M.fbAvatarEnemy.AddRange(["", ""]);
        // Long enough for the first retry at 1 s, which finds the list and needs no further ones.
        g.Seconds(1.2f);
        Assert.Equal(["panelHighScoreNow"], MarkerShown(g));
        Assert.Equal(400f, g.M.totalScoreNow);
        var text = g.M.panelHighScoreNow!.transform.Find("TextHighScore")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("BOB", text.text);
    }

    [Fact]
    public void TestMenuCountersCatchUpEveryTwoSeconds()
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        // Longer than the 2 s interval, so at least one refresh falls inside the wait wherever the
        // cycle stands.
        g.Seconds(2.7f);
        Assert.Equal("5", g.Page.textSkis!.text);
        g.M.totalSkis = 8;
        g.M.totalKey = 13;
        g.Seconds(2.7f);
        Assert.Equal("8", g.Page.textSkis.text);
        Assert.Equal("13", g.Page.textKey!.text);
        // not during a run
        g.Tap(Centre);
        g.Until(() => g.M.statusGame == StatusGame.play, 4f);
        g.M.totalSkis = 9;
        g.Seconds(2.7f);
        // The total is 9 by now, but the label keeps 8 because the counters stand still during a
        // run.
        Assert.Equal("8", g.Page.textSkis.text);
    }

    /// <summary>
    /// Looks at both markers, so an exact match on one name also proves that the other is hidden.
    /// </summary>
    private static List<string> MarkerShown(HeadlessGame g)
    {
        var list = new List<string>();
        if (g.M.panelHighScoreNow!.activeSelf) list.Add("panelHighScoreNow");
        if (g.M.panelViewEnemy!.activeSelf) list.Add("panelViewEnemy");
        return list;
    }

    /// <summary>
    /// Searches the whole pool of sources, since the clip may be playing on a different one each
    /// time. A source that still holds the clip but has stopped does not count.
    /// </summary>
    internal static bool IsPlaying(HeadlessGame g, AudioClip? clip)
    {
        foreach (var p in g.M.audioSource)
        {
            var src = p.GetComponent<AudioSource>()!;
            if (src.clip == clip && src.isPlaying) return true;
        }
        return false;
    }

    /// <summary>
    /// Stops every source in the pool, music included, so IsPlaying starts from silence.
    /// </summary>
    internal static void StopAll(HeadlessGame g)
    {
        foreach (var p in g.M.audioSource) p.GetComponent<AudioSource>()!.Stop();
    }
}
