/*
 * Checks the main scene as it stands at the menu: the components on the main camera, the
 * references the scene registers in the modules, the menu's texts and buttons, the chosen runner
 * and the music. Each test starts its own headless game, sets saved values through
 * beforeFirstFrame where it needs them, and then looks objects up by path or through the modules.
 * The paths and child names are therefore part of what is tested, and renaming an object in the
 * scene breaks these tests.
 */
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Run;

public class SceneTests
{
    [Fact]
    public void TestTheMainCameraCarriesThePageTheControllersAndTheIntroMachine()
    {
        using var g = new HeadlessGame();
        var cam = g.World.Find(MainGameScene.MainCameraName)!;
        Assert.NotNull(cam.GetComponent<Camera>());
        Assert.NotNull(cam.GetComponent<PageMainGame>());
        Assert.NotNull(cam.GetComponent<TerrainController>());
        Assert.NotNull(cam.GetComponent<CameraController>());
        var animator = cam.GetComponent<Animator>()!;
        // The state name doubles as the failure message, so a failed run tells which of the three
        // is absent.
        foreach (var s in new[] { "CameraMenu", "CameraPlay", "CameraMenuRun" }) Assert.True(animator.HasState(s), s);
        Assert.True(animator.HasParameter("TriPlay"));
        Assert.True(animator.HasParameter("TriReset"));
        Assert.Equal(CharacterFactory.Gravity, g.World.Physics.gravity.Y);
        var look = g.World.GetService<RenderSettings>();
        Assert.True(look.fog);
        Assert.NotEqual(0f, look.bendVertical);
        // The pool is reachable both through the modules and by name; both ways must lead to the
        // same object, or segments could be pooled in one place and sought in another.
        Assert.Same(g.M.poolTerrains, g.World.Find(TrackContent.PoolName));
    }

    [Fact]
    public void TestTheSceneRegistersItsReferences()
    {
        using var g = new HeadlessGame();
        var m = g.M;
        var page = g.Page;
        // The order matters only for reading a failure, which names the zero-based index:
        // "reference 5" is containOpenBox.
        GameObject?[] registered =
        [
            m.containMainGame, m.containHeroConstruct, m.containAchievement, m.containShopItem, m.containHighScore,
            m.containOpenBox, m.textCoinPlay, m.textScorePlay, m.textXPointPlay, m.textHighScore, m.containMesItems,
            m.containButtonBuy, m.containEffectAddPoint, m.panelShowEatItemsLeft, m.panelShowEatItemsRight,
            m.panelEffectAddPoint, m.panelHighScoreNow, m.panelViewEnemy, m.panelGameGuide, m.panelMissions,
            m.panelChallenge, m.panelBonus, m.panelCrackGlass, m.panelBGEffectBonus, m.panelTextEffectBonus,
            m.panelTextEffectWinLose, m.parSpeedFly, m.parReborn, m.parSkisCollider, m.mesSaveMeBox, m.mesNotEnoughKey,
            m.bonusFirstBox, m.resultOnlineBox, m.parentResultOnline, m.panelFakeCity,
        ];
        for (int i = 0; i < registered.Length; i++) Assert.True(registered[i] != null, $"reference {i} not registered");
        // Being registered is not enough: these two lines pin the reference to the exact object in
        // the hierarchy, so a mix-up between two panels is caught as well.
        Assert.Same(g.World.Find("containMainGame/CanvasMainGame/containUIPlay/PanelScore/TextScorePlay"), m.textScorePlay);
        Assert.Same(g.World.Find("containMainGame/CanvasMainGame/containUIPlay/panelGameGuide"), m.panelGameGuide);
        Assert.NotNull(m.panelGameGuide!.transform.Find("TextGuide")!.gameObject.GetComponent<Text>());
        Assert.NotNull(m.panelGameGuide.transform.Find("ArrowGuide"));
        Assert.NotNull(m.panelGameGuide.transform.Find("IconItemBuy")!.gameObject.GetComponent<Image>());
        Assert.NotNull(m.panelHighScoreNow!.transform.Find("Avatar")!.gameObject.GetComponent<Image>());
        Assert.NotNull(m.panelHighScoreNow.transform.Find("TextHighScore")!.gameObject.GetComponent<Text>());
        foreach (var child in new[] { "Icon", "Number", "IconLock" }) Assert.NotNull(page.panelShowBuyItems!.transform.Find(child));
    }

    /// <summary>
    /// Each name is a direct child of CanvasDialogs. A dialog added to the scene is covered only
    /// once it has a row here.
    /// </summary>
    [Theory]
    [InlineData("mesSetting")]
    [InlineData("mesPauseGame")]
    [InlineData("mesSaveMeBox")]
    [InlineData("mesNotEnoughKey")]
    [InlineData("getSkisBox")]
    [InlineData("getKeysBox")]
    [InlineData("missionsBox")]
    [InlineData("challengeBox")]
    [InlineData("listLanguageBox")]
    [InlineData("mesCountTime")]
    [InlineData("rateBox")]
    [InlineData("shareFBBox")]
    [InlineData("inviteFBBox")]
    [InlineData("networkBox")]
    [InlineData("roomBox")]
    [InlineData("findOpponentsBox")]
    [InlineData("bonusFirstBox")]
    [InlineData("resultOnlineBox")]
    public void TestAnyShownDialogBlocksTheMenuTap(string dialog)
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        // Shows that nothing blocks the tap beforehand, so the refusal below can only come from
        // the dialog switched on next.
        Assert.True(g.Page.CheckNoMessageShow());
        g.World.Find("CanvasDialogs/" + dialog)!.SetActive(true);
        Assert.False(g.Page.CheckNoMessageShow());
        Assert.False(g.Page.CanTapToPlay);
        Assert.Contains(dialog, g.Shown);
        // The tap goes straight to the page, and the 30 frames give a wrongly accepted one time to
        // move the game out of the menu.
        g.Page.InputButtonDown();
        g.Frames(30);
        Assert.Equal(StatusGame.menu, g.M.statusGame);
    }

    [Fact]
    public void TestTheMenuShowsTheTitleTheCountersAndTheBestScore()
    {
        // The values go in before the first frame, so the menu's texts are built from them as they
        // would be from a save.
        using var g = new HeadlessGame(beforeFirstFrame: m => { m.totalSkis = 7; m.totalKey = 3; m.totalScore = 1234.5f; });
        g.Frames(1);
        var title = g.World.Find("containMainGame/CanvasMainGame/containUIMenu/Title/TextTitle")!.GetComponent<Text>()!;
        Assert.Equal("Velotrax Online", title.text);
        Assert.Equal("7", g.Page.textTotalSkis!.text);
        Assert.Equal("3", g.Page.textTotalKeys!.text);
        // The fraction is not shown, and the half does not round up: 1234.5 reads 1234, not 1235.
        Assert.Equal("1234", g.Page.textBestScore!.text);
        // every button sits inside the 480 × 800 canvas
        foreach (var b in g.World.Find("containMainGame/CanvasMainGame/containUIMenu")!.GetComponentsInChildren<Button>())
        {
            var r = b.rectTransform.GetWorldRect();
            Assert.True(r.min.X >= 0 && r.min.Y >= 0 && r.max.X <= 480 && r.max.Y <= 800, b.gameObject.name + " " + r);
        }
    }

    [Fact]
    public void TestTheRunnerIsTheChosenCharacter()
    {
        using var g = new HeadlessGame(beforeFirstFrame: m => m.codeHeroUse = "002");
        g.Frames(1);
        Assert.Equal("002", g.Hero!.idHero);
        Assert.Same(g.M.containMainGame, g.M.mainCharacter!.transform.parent!.gameObject);
        // Kept in a local because the reset puts a new object in mainCharacter, and the old one
        // must still be at hand to check that it was destroyed.
        var first = g.M.mainCharacter;
        g.Page.ResetGame();
        // The old and new runner are compared one frame after the reset, not straight after the
        // call.
        g.Frame();
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, g.M.mainCharacter);
        Assert.Equal(Vector3.Zero, g.M.mainCharacter!.transform.position);
    }

    [Fact]
    public void TestTheMenuMusicPlaysOnTheMainCamera()
    {
        using var g = new HeadlessGame();
        g.Frames(1);
        var src = g.World.Find(MainGameScene.MainCameraName)!.GetComponent<Velotrax.Engine.Audio.AudioSource>()!;
        Assert.Same(g.M.audioBackgrond, src.clip);
        Assert.True(src.loop);
        Assert.True(src.isPlaying);
    }
}
