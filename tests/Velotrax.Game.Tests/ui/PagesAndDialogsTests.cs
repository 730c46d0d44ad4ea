using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Tests.Ui;

/// <summary>Where a row's game starts: the quiet menu, or a run under way.</summary>
public enum From { Menu, Play }

/// <summary>
/// One page or dialog of the game scene: from <see cref="start"/>, clicking <see cref="buttons"/> in order opens
/// <see cref="target"/>; the back key closes it, leaving <see cref="staysOpen"/> (the dialog it was opened over) up.
/// <see cref="afterClosing"/>: what follows the closing keeps the button from acting until it is over (the pause
/// dialog's resume countdown), so the reopening waits for it.
/// </summary>
public sealed record PageRow(string name, From start, string[] buttons, string target, string? staysOpen = null,
    Func<World, bool>? afterClosing = null)
{
    public override string ToString() => name;
}

public class PagesAndDialogsTests
{
    private const string Menu = "containMainGame/CanvasMainGame/containUIMenu/";
    private const string Hud = "containMainGame/CanvasMainGame/containUIPlay/";
    private const string Dialogs = "CanvasDialogs/";

    /// <summary>Every page and dialog a button of the game scene opens; a new one adds its line here.</summary>
    public static TheoryData<PageRow> Rows => new()
    {
        new("settings", From.Menu, [Menu + "ButtonSetting"], Dialogs + "mesSetting"),
        new("language", From.Menu, [Menu + "ButtonSetting", Dialogs + "mesSetting/Box/RowLanguage/Button"], Dialogs + "listLanguageBox"),
        new("shop", From.Menu, [Menu + "ButtonShop"], "containShopItem"),
        new("characters", From.Menu, [Menu + "ButtonHero"], "containHeroConstruct"),
        new("top runs", From.Menu, [Menu + "ButtonRanking"], "containAchievement"),
        new("free boards", From.Menu, [Menu + "ButtonSkisMenu"], Dialogs + "getSkisBox"),
        new("free keys", From.Menu, [Menu + "ButtonKeyMenu"], Dialogs + "getKeysBox"),
        new("missions", From.Menu, [Menu + "ButtonMissions"], Dialogs + "missionsBox"),
        new("challenge", From.Menu, [Menu + "ButtonChallenge"], Dialogs + "challengeBox"),
        new("rate", From.Menu, [Menu + "ButtonRate"], Dialogs + "rateBox"),
        new("share", From.Menu, [Menu + "ButtonShare"], Dialogs + "shareFBBox"),
        new("invite", From.Menu, [Menu + "ButtonInvite"], Dialogs + "inviteFBBox"),
        new("friend picker", From.Menu, [Menu + "ButtonInvite", Dialogs + "inviteFBBox/Box/ButtonInvite"], Dialogs + "friendPickerBox"),
        new("controls", From.Menu, [Menu + "ButtonSetting", Dialogs + "mesSetting/Box/ButtonControls"], Dialogs + "MessageControls",
            staysOpen: Dialogs + "mesSetting"),
        new("quick match", From.Menu, [Menu + "ButtonOnline"], Dialogs + "findOpponentsBox"),
        new("room lobby", From.Menu, [Menu + "ButtonOnline", Dialogs + "findOpponentsBox/Box/ButtonRooms"], Dialogs + "networkBox"),
        new("pause", From.Play, [Hud + "ButtonPause"], Dialogs + "mesPauseGame", afterClosing: w => w.Time.timeScale == 1f),
        new("settings over pause", From.Play, [Hud + "ButtonPause", Dialogs + "mesPauseGame/Box/ButtonSetting"], Dialogs + "mesSetting",
            staysOpen: Dialogs + "mesPauseGame"),
    };

    // a service that takes connections and never answers: the online dialogs stay up, searching, however slow the
    // machine (an address that refuses at once would close them on a timing of its own)
    private static readonly System.Net.Sockets.TcpListener Silent = StartSilent();

    private static System.Net.Sockets.TcpListener StartSilent()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start(512);
        return l;
    }

    private static HeadlessGame Start(From start)
    {
        var g = new HeadlessGame(extraArgs: ["--server", $"http://127.0.0.1:{((System.Net.IPEndPoint)Silent.LocalEndpoint).Port}"]);
        g.M.gameGuide = "NO";
        if (start == From.Play)
        {
            g.StartRun();
            g.Seconds(0.3f);
        }
        else g.Frames(2);
        return g;
    }

    private static void Settle(HeadlessGame g) => g.Seconds(0.5f);

    private static void AssertShown(HeadlessGame g, string path)
    {
        var go = g.World.Find(path);
        Assert.True(go != null, $"no object '{path}'");
        Assert.True(go!.activeInHierarchy, $"'{path}' is not shown");
        if (Dialog.Of(go) is { } d)
        {
            Assert.True(d.IsOpen, $"'{path}' is not open");
            Assert.Equal(Dialog.IdleState, go.GetComponent<Animator>()!.GetCurrentStateName());
            Assert.Same(d, DialogStack.Of(g.World).Top);
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void TestItsButtonOpensItBackClosesItAndItReopensWhileClosing(PageRow row)
    {
        using var g = Start(row.start);
        foreach (var button in row.buttons)
        {
            g.Click(button);
            Settle(g);
        }
        AssertShown(g, row.target);
        var target = g.World.Find(row.target)!;

        // back: a dialog plays its closing (and is hidden at the end), a page is left at once
        g.Key(Key.Escape);
        var dialog = Dialog.Of(target);
        if (dialog != null) Assert.True(dialog.IsClosing || !target.activeSelf, $"'{row.name}' did not start closing");
        else Assert.False(target.activeInHierarchy, $"'{row.name}' is still shown after back");
        if (row.staysOpen != null) AssertShown(g, row.staysOpen);

        // its button again before the closing ends: the backdrop of the closing dialog still covers the
        // button, so its action runs as the button would run it
        if (row.afterClosing != null) Assert.True(g.Until(() => row.afterClosing(g.World)), $"'{row.name}' never got over its closing");
        var last = g.World.Find(row.buttons[^1])!.GetComponent<Button>()!;
        last.onClick.Invoke(g.World.Log);
        Settle(g);
        AssertShown(g, row.target);

        // and back closes it for good
        g.Key(Key.Escape);
        Settle(g);
        Assert.False(target.activeInHierarchy, $"'{row.name}' is still shown after the second back");
        if (row.staysOpen != null) AssertShown(g, row.staysOpen);
    }
}
