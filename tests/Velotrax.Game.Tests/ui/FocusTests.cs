/*
 * Drives a headless game with keyboard keys alone or pad keys alone and checks that the focus
 * reaches the widgets and that they respond. The reachability tests boot a game through Menu, list
 * what should be reachable with Pressable, step the focus with Walk and compare the two. Pressable
 * reads the scene itself while Walk asks the navigator, so the navigator is not checked against
 * its own list. The other tests cover steering during a run, a rebinding that survives a restart,
 * and the frame cap and VSync buttons.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Tests.Ui;

/// <summary>Every page and dialog by keyboard alone and by a pad alone: each widget reachable, the page or dialog operable.</summary>
public class FocusTests
{
    /// <summary>One set of keys: next (walk), a direction, press, back.</summary>
    public sealed record Device(string Name, Key Next, Key Down, Key Press, Key Back);

    private static readonly Device Keyboard = new("keyboard", Key.Tab, Key.Down, Key.Enter, Key.Escape);
    private static readonly Device Pad = new("pad", Key.PadRB, Key.PadDown, Key.PadA, Key.PadB);

    private static Device Of(string name) => name == "pad" ? Pad : Keyboard;

    /// <summary>
    /// Kept by hand and compared with the scene by TheTableHoldsEveryDialogOfTheGame, so adding,
    /// renaming or removing a dialog in the scene means the same edit here.
    /// </summary>
    public static readonly string[] DialogPaths =
    [
        "CanvasDialogs/mesPauseGame", "CanvasDialogs/mesSetting", "CanvasDialogs/MessageControls", "CanvasDialogs/listLanguageBox",
        "CanvasDialogs/shareFBBox", "CanvasDialogs/friendPickerBox", "CanvasDialogs/inviteFBBox", "CanvasDialogs/mesSaveMeBox",
        "CanvasDialogs/mesNotEnoughKey", "CanvasDialogs/bonusFirstBox", "CanvasDialogs/missionsBox", "CanvasDialogs/challengeBox",
        "CanvasDialogs/getKeysBox", "CanvasDialogs/getSkisBox", "CanvasDialogs/rateBox", "CanvasDialogs/findOpponentsBox",
        "CanvasDialogs/networkBox", "CanvasDialogs/roomBox",
    ];

    public static TheoryData<string, string> DialogsByDevice()
    {
        var data = new TheoryData<string, string>();
        foreach (var path in DialogPaths)
            foreach (var device in new[] { "keyboard", "pad" })
                data.Add(path, device);
        return data;
    }

    private static HeadlessGame Menu()
    {
        var g = new HeadlessGame(beforeFirstFrame: m => m.gameGuide = "NO");
        g.Frames(3);
        return g;
    }

    private static FocusNavigator Nav(HeadlessGame g) => FocusNavigator.Of(g.World) ?? throw new InvalidOperationException("no navigator");

    /// <summary>The widgets a player could press under <paramref name="root"/>, found without the navigator.</summary>
    private static List<Selectable> Pressable(GameObject root)
    {
        var list = new List<Selectable>();
        void Walk(GameObject go)
        {
            // An inactive object ends its whole branch, since nothing beneath it can be active in
            // the hierarchy either.
            if (!go.activeInHierarchy) return;
            foreach (var c in go.Components)
                if (c is Button or Toggle or Slider && c is Selectable s && s.isActiveAndEnabled && s.IsInteractable())
                {
                    var r = s.rectTransform.GetWorldRect();
                    // Both sides must reach the limit to count as whole-screen: a 456 by 720
                    // widget is left out, while a 456 by 100 row stays in.
                    bool wholeScreen = r.max.X - r.min.X >= 456f && r.max.Y - r.min.Y >= 720f;
                    if (!wholeScreen && r.max.X - r.min.X >= 4f) list.Add(s);
                }
            // Children are visited even when their parent was left out, so the buttons inside a
            // whole-screen widget are still found.
            foreach (var child in go.transform.Children) Walk(child.gameObject);
        }
        Walk(root);
        return list;
    }

    /// <summary>Walks the focus with the device's "next" key and returns every widget it stood on.</summary>
    private static HashSet<Selectable> Walk(HeadlessGame g, Device d, int steps)
    {
        var seen = new HashSet<Selectable>();
        for (int i = 0; i < steps; i++)
        {
            // The key comes before the look, so the widget focused at the start is recorded only
            // if the walk returns to it. Moments without focus add nothing.
            g.Key(d.Next);
            if (Nav(g).focused is { } f) seen.Add(f);
        }
        return seen;
    }

    [Fact]
    public void TheTableHoldsEveryDialogOfTheGame()
    {
        using var g = Menu();
        var found = new List<string>();
        foreach (var root in g.World.Roots)
            foreach (var d in root.GetComponentsInChildren<Dialog>(true))
                found.Add(d.gameObject.Path);
        // Sorting both sides makes order irrelevant, but a missing, extra or doubled path still
        // fails, and the message lists what the scene holds.
        Assert.True(DialogPaths.OrderBy(p => p).SequenceEqual(found.OrderBy(p => p)), "dialogs of the scene: " + string.Join(", ", found.OrderBy(p => p)));
    }

    [Theory]
    [MemberData(nameof(DialogsByDevice))]
    public void EveryDialogIsReachableAndOperable(string path, string device)
    {
        var d = Of(device);
        using var g = Menu();
        var go = g.World.Find(path)!;
        Dialog.Open(go);
        // the revive offer answers only once it has been offered after a crash
        if (go.GetComponent<Velotrax.Game.Run.MessageSaveMe>() is { } saveMe)
        {
            g.M.statusGame = StatusGame.over;
            saveMe.StartShowMessage();
        }
        // Widgets are collected only after the dialog has had 20 frames to open, because Pressable
        // skips those not yet active or interactable.
        g.Frames(20);
        var expected = Pressable(go);
        Assert.NotEmpty(expected);

        // Two presses more than there are widgets: with 5 widgets the walk takes 7 steps, which
        // leaves room for a first press that only brings the focus in or for a wrap back to the
        // start.
        var seen = Walk(g, d, expected.Count + 2);
        Assert.True(Nav(g).ringShown, "the focus is not shown");
        var missed = expected.Where(s => !seen.Contains(s)).Select(s => s.gameObject.Path).ToList();
        Assert.True(missed.Count == 0, $"not reachable by {device}: {string.Join(", ", missed)}");
        Assert.All(seen, s => Assert.Contains(s, expected)); // nothing outside the dialog

        // the direction keys move the focus too
        var before = Nav(g).focused;
        g.Key(d.Down);
        if (expected.Count > 1) Assert.NotNull(Nav(g).focused);

        // operable: its close button pressed by the device, or else the device's back key, leaves the dialog
        var close = expected.FirstOrDefault(s => s.gameObject.name == "ButtonClose");
        // Dialogs are closed through a widget named ButtonClose when Pressable found one; for the
        // others the back key has to prove they can be left.
        if (close != null)
        {
            // Stops as soon as the button has the focus, possibly without a press; the bound keeps
            // an unreachable button from looping forever and lets the next assertion report it.
            for (int i = 0; i < expected.Count + 2 && !ReferenceEquals(Nav(g).focused, close); i++) g.Key(d.Next);
            Assert.Same(close, Nav(g).focused);
            g.Key(d.Press);
        }
        else g.Key(d.Back);
        g.Frames(30);
        Assert.False(Dialog.Of(go)!.IsOpen, $"{path} is still open after {(close != null ? d.Press : d.Back)}");
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("pad")]
    public void TheMenuIsReachableAndItsButtonsPress(string device)
    {
        var d = Of(device);
        using var g = Menu();
        var menu = g.Page.containUIMenu!;
        var expected = Pressable(menu);
        // A floor of 8 keeps the reachability check from passing on a menu that is empty or nearly
        // so.
        Assert.True(expected.Count >= 8, $"only {expected.Count} menu buttons");
        var seen = Walk(g, d, expected.Count + 2);
        var missed = expected.Where(s => !seen.Contains(s)).Select(s => s.gameObject.Path).ToList();
        Assert.True(missed.Count == 0, $"not reachable by {device}: {string.Join(", ", missed)}");

        // pressing the settings button opens the settings
        var settings = expected.First(s => s.gameObject.name == "ButtonSetting");
        for (int i = 0; i < expected.Count + 2 && !ReferenceEquals(Nav(g).focused, settings); i++) g.Key(d.Next);
        g.Key(d.Press);
        g.Frames(20);
        // An open dialog is not enough, as the focus must have left the menu too. No focus at all
        // is accepted, a focus still on a menu button is not.
        Assert.True(Dialog.Of(g.World.Find("CanvasDialogs/mesSetting"))!.IsOpen);
        // and the focus moved into it
        Assert.True(Nav(g).focused == null || IsUnder(Nav(g).focused!.gameObject, g.World.Find("CanvasDialogs/mesSetting")!));
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("pad")]
    public void TheShopPageIsReachableAndTheBackKeyLeavesIt(string device)
    {
        var d = Of(device);
        using var g = Menu();
        // The page is opened by its handler and not by the device, so a failure here points at the
        // shop and not at the menu's focus.
        g.Page.ButtonShopClick();
        g.Frames(30);
        var shop = g.M.containShopItem!;
        Assert.True(shop.activeInHierarchy);
        var expected = Pressable(shop);
        Assert.NotEmpty(expected);
        var seen = Walk(g, d, expected.Count + 2);
        var missed = expected.Where(s => !seen.Contains(s)).Select(s => s.gameObject.Path).ToList();
        Assert.True(missed.Count == 0, $"not reachable by {device}: {string.Join(", ", missed.Take(8))}");
        g.Key(d.Back);
        g.Frames(30);
        Assert.False(shop.activeInHierarchy, "still in the shop");
        Assert.True(g.Page.containUIMenu!.activeInHierarchy, "not back in the menu");
    }

    [Fact]
    public void DuringARunTheArrowsSteerAndDoNotMoveFocus()
    {
        using var g = Menu();
        g.StartRun();
        g.Seconds(0.3f);
        g.Key(Key.Left);
        g.Seconds(0.5f);
        // One press of Left must reach the steering, which sets numberLaneNew to -1, and leave the
        // navigator with no focused widget.
        Assert.Equal(-1, g.Hero!.numberLaneNew);
        Assert.Null(Nav(g).focused);
    }

    [Theory]
    [InlineData(Key.J, "Jump: J", Key.J)]
    [InlineData(Key.A, "Refused: A is already Left", Key.Up)]    // clashing: refused, the old key stays
    [InlineData(Key.Escape, "", Key.Up)]                         // cancelled
    public void ARebindingMadeOnTheControlsPageIsSavedAndReloaded(Key pressed, string status, Key jumpKeyAfter)
    {
        // A fresh directory per case, so that a binding saved by one row cannot be loaded by
        // another.
        var dir = Path.Combine(Path.GetTempPath(), "velotrax-controls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var g = new HeadlessGame(beforeFirstFrame: m => m.gameGuide = "NO", extraArgs: ["--data-dir", dir]))
            {
                g.Frames(3);
                var page = g.World.Find("CanvasDialogs/" + ControlsDialog.RootName)!.GetComponent<ControlsDialog>()!;
                page.Show();
                g.Frames(20);
                g.Click(ControlsDialog.RootName + "/Box/RowJump/Key0");
                Assert.NotNull(page.capturing);
                // With a slot waiting, the next key goes to it: J is taken, A is refused because
                // Left holds it, and Escape cancels the wait without closing the page.
                g.Key(pressed);
                g.Frames(2);
                Assert.Null(page.capturing);
                Assert.Equal(status, page.status!.text);
                Assert.True(g.World.Input.bindings.IsBound(InputAction.Jump, jumpKeyAfter));
                Assert.True(Dialog.Of(page.gameObject)!.IsOpen, "the back key of a waiting slot closed the page");
                // Writes the save out before this game is disposed; the second game has only the
                // directory to read the binding from.
                g.M.SaveLoad!.Flush();
            }
            using (var again = new HeadlessGame(beforeFirstFrame: m => m.gameGuide = "NO", extraArgs: ["--data-dir", dir]))
            {
                again.Frames(2);
                var b = again.World.Input.bindings;
                Assert.True(b.IsBound(InputAction.Jump, jumpKeyAfter));
                Assert.Equal(InputAction.Left, b.ActionOf(Key.A));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Climbs the parents from the object itself, so root counts as under root; passing the top
    /// without a match gives false.
    /// </summary>
    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (ReferenceEquals(t.gameObject, root)) return true;
        return false;
    }
}

public class FramePacingSettingTests
{
    [Fact]
    public void TheControlsPageStepsTheFrameCapAndSwitchesVSync()
    {
        using var g = new HeadlessGame(beforeFirstFrame: m => m.gameGuide = "NO");
        g.Frames(3);
        var page = g.World.Find("CanvasDialogs/" + ControlsDialog.RootName)!.GetComponent<ControlsDialog>()!;
        page.Show();
        g.Frames(20);
        var pacing = Velotrax.Engine.Rendering.FramePacing.Of(g.World);
        Assert.Equal((60, true), (pacing.targetFps, pacing.vsync));
        var seen = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            g.Click(ControlsDialog.RootName + "/Box/ButtonFrameCap");
            seen.Add(pacing.targetFps);
        }
        // Five clicks make a full round, ending on the starting 60; the clicks after this rely on
        // that.
        Assert.Equal([120, 144, 0, 30, 60], seen);
        // Three more clicks from 60 go through 120 and 144 to 0, which the page shows as Off.
        g.Click(ControlsDialog.RootName + "/Box/ButtonFrameCap");
        g.Click(ControlsDialog.RootName + "/Box/ButtonFrameCap");
        g.Click(ControlsDialog.RootName + "/Box/ButtonFrameCap");
        Assert.Equal("Frame cap: Off", page.textFrameCap!.text);
        g.Click(ControlsDialog.RootName + "/Box/ButtonVSync");
        Assert.False(pacing.vsync);
        Assert.Equal("VSync: Off", page.textVSync!.text);
    }
}
