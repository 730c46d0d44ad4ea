/*
 * Tests dialogs that open and close with animations, and the stack that decides which one gets the
 * back key. DialogWorld builds three hidden dialogs on one canvas and offers helpers to run
 * frames, press the key and read the animator state. A typical test opens a dialog, runs Settle
 * frames so the animation ends, then acts and checks. Open and Close change IsOpen and the stack
 * at once, while the object itself is hidden later, when the closing animation is over.
 */
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Tests.Ui;

/// <summary>Three kit dialogs on one canvas of a bare world with the game state.</summary>
internal sealed class DialogWorld
{
    public readonly World world = new();
    public readonly GameObject canvas;
    public readonly Dialog a, b, c;

    public DialogWorld()
    {
        Modules.Install(world);
        canvas = UiBuilder.Canvas(world, "CanvasDialogs", 10);
        a = Make("DialogA");
        b = Make("DialogB");
        c = Make("DialogC");
        // Runs one frame so that each test starts in a world that has already stepped, with the
        // dialogs built and hidden.
        Frame();
    }

    /// <summary>
    /// The button goes into the box, not the dialog root, which gives the tests some content to
    /// find by its path.
    /// </summary>
    private Dialog Make(string name)
    {
        var (dialog, box) = UiBuilder.Dialog(canvas, name, 300f, 200f, UiPalette.Panel);
        UiBuilder.Button(box, "ButtonOk", 20f, 20f, 100f, 40f, UiPalette.Green, "OK", 20, null);
        return Dialog.Of(dialog)!;
    }

    public void Frame() => world.Step(1f / 60f);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// One complete key press. The key is held for a single frame, and the release is left for the
    /// next frame to pick up, so let frames run before pressing again.
    /// </summary>
    public void Back()
    {
        world.Input.PressKey(Key.Escape);
        Frame();
        world.Input.ReleaseKey(Key.Escape);
    }

    public string State(Dialog d) => d.GetComponent<Animator>()!.GetCurrentStateName();

    /// <summary>
    /// Reads the box and not the dialog, because the opening animation scales the box. 1 is its
    /// full size.
    /// </summary>
    public float BoxScale(Dialog d) => d.transform.Find(Dialog.BoxName)!.localScale.X;
}

public class DialogTests
{
    /// <summary>
    /// Half a second at 60 frames per second.
    /// </summary>
    private const int Settle = 30; // frames, longer than either animation

    [Fact]
    public void TestBuiltDialogsStartHiddenWithTheirContentsInTheBox()
    {
        var w = new DialogWorld();
        Assert.False(w.a.gameObject.activeSelf);
        Assert.False(w.a.IsOpen);
        Assert.NotNull(w.world.Find("CanvasDialogs/DialogA/Box/ButtonOk"));
        Assert.True(DialogStack.Of(w.world).IsEmpty);
    }

    [Fact]
    public void TestOpenPopsTheBoxOpenAndCloseHidesTheDialogAtTheEnd()
    {
        var w = new DialogWorld();
        w.a.Open();
        Assert.True(w.a.IsOpen);
        // Open has already set IsOpen, but the animator needs a frame to enter its opening state.
        w.Frame();
        Assert.Equal(Dialog.OpenState, w.State(w.a));
        w.Frames(Settle);
        Assert.Equal(Dialog.IdleState, w.State(w.a));
        Assert.Equal(1f, w.BoxScale(w.a), 3);
        Assert.Same(w.a, DialogStack.Of(w.world).Top);

        w.a.Close();
        Assert.False(w.a.IsOpen);
        Assert.True(w.a.IsClosing);
        w.Frame();
        // IsOpen is already false here, but the object must stay active or the closing animation
        // could not play.
        Assert.True(w.a.gameObject.activeSelf);
        Assert.Equal(Dialog.CloseState, w.State(w.a));
        w.Frames(Settle);
        Assert.False(w.a.gameObject.activeSelf);
        Assert.True(DialogStack.Of(w.world).IsEmpty);
    }

    [Fact]
    public void TestReopenWhileClosingTurnsTheDialogRoundAndItStaysOpen()
    {
        var w = new DialogWorld();
        w.a.Open();
        w.Frames(Settle);
        w.a.Close();
        // Three frames are enough to enter the closing state and too few to finish it, so the
        // dialog is reopened midway.
        w.Frames(3);
        Assert.Equal(Dialog.CloseState, w.State(w.a));

        w.a.Open();
        // Twice the settle time lets a leftover end of the interrupted close show itself by hiding
        // the dialog.
        w.Frames(Settle * 2);
        Assert.True(w.a.gameObject.activeSelf);
        Assert.True(w.a.IsOpen);
        Assert.Equal(Dialog.IdleState, w.State(w.a));
        Assert.Same(w.a, DialogStack.Of(w.world).Top);
    }

    [Fact]
    public void TestACloseBeforeTheOpeningEndsStillClosesAndRepeatedClosesDoNotShutTheNextOpening()
    {
        var w = new DialogWorld();
        w.a.Open();
        w.Frames(2);
        w.a.Close();
        // A second close on a dialog that is already closing must not leave a request behind. If
        // it did, the next opening below would shut again by itself.
        w.a.Close();
        w.Frames(Settle * 2);
        Assert.False(w.a.gameObject.activeSelf);

        w.a.Open();
        w.Frames(Settle * 2);
        Assert.True(w.a.IsOpen);
        Assert.Equal(Dialog.IdleState, w.State(w.a));
    }

    [Fact]
    public void TestTheBackKeyClosesOnlyTheTopDialogEachPress()
    {
        var w = new DialogWorld();
        w.a.Open();
        w.Frames(Settle);
        w.b.Open();
        w.Frames(Settle);
        Assert.Same(w.b, DialogStack.Of(w.world).Top);

        w.Back();
        Assert.True(w.b.IsClosing);
        Assert.True(w.a.IsOpen);
        // A closing dialog gives up the top place at once, while it is still visible, so the next
        // press would reach the dialog under it.
        Assert.Same(w.a, DialogStack.Of(w.world).Top);
        w.Frames(Settle);
        Assert.False(w.b.gameObject.activeSelf);
        Assert.True(w.a.IsOpen);

        w.Back();
        w.Frames(Settle);
        Assert.False(w.a.gameObject.activeSelf);
    }

    /// <summary>Opens its dialog when the back key goes down, as the menu opens the settings.</summary>
    private sealed class OpensOnBack : Component
    {
        public Dialog? target;

        protected override void Update()
        {
            // GetKeyDown is true in the frame of the press, the same frame in which dialogs look
            // for the back key. That is the clash the test below sets up.
            if (World.Input.GetKeyDown(Key.Escape)) target?.Open();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TestTheKeyPressThatOpensADialogDoesNotCloseIt(bool openerFirst)
    {
        // the opener runs before or after the dialog in the frame, depending on which woke first
        var w = new DialogWorld();
        // Whether the opener is created before or after the dialog sets their order, so both cases
        // run through the same code below.
        GameObject? opener = openerFirst ? w.world.CreateObject("Opener") : null;
        var (late, _) = UiBuilder.Dialog(w.canvas, "DialogLate", 300f, 200f, UiPalette.Panel);
        opener ??= w.world.CreateObject("Opener");
        opener.AddComponent<OpensOnBack>().target = Dialog.Of(late);
        w.Frame();

        w.Back();
        w.Frames(Settle);
        // Checked after the animation has had time to end, so a close triggered by the same press
        // would show.
        Assert.True(Dialog.Of(late)!.IsOpen);

        // the next press closes it
        opener.SetActive(false);
        w.Back();
        Assert.True(Dialog.Of(late)!.IsClosing);
    }

    [Fact]
    public void TestOnBackReplacesTheCloseAndADialogWaitingForAnAnswerIgnoresTheKey()
    {
        var w = new DialogWorld();
        int backs = 0;
        // A handler takes the place of the close. The press is counted and the dialog stays open.
        w.a.onBack = () => backs++;
        w.b.closeOnBack = false;

        w.a.Open();
        w.Frames(Settle);
        w.Back();
        Assert.Equal(1, backs);
        Assert.True(w.a.IsOpen);

        w.b.Open();
        w.Frames(Settle);
        w.Back();
        w.Frames(Settle);
        // A dialog that refuses the key still uses it up.
        Assert.True(w.b.IsOpen);
        // the key went to the top dialog, which kept it: the one underneath was not reached
        Assert.Equal(1, backs);
    }

    [Fact]
    public void TestAChooserThatIsPartOfTheDialogBelowLeavesBothOnOneBackPress()
    {
        var w = new DialogWorld();
        w.a.Open();
        w.Frames(Settle);
        w.b.Open();
        w.Frames(Settle);
        // The stack is a, b, c from bottom to top. The flag on c extends one press to the dialog
        // directly below, so b closes too and a is left.
        w.c.backLeavesBelow = true;
        w.c.Open();
        w.Frames(Settle);

        w.Back();
        Assert.True(w.c.IsClosing);
        Assert.True(w.b.IsClosing);
        Assert.True(w.a.IsOpen);
        w.Frames(Settle);
        Assert.Same(w.a, DialogStack.Of(w.world).Top);
    }

    [Fact]
    public void TestADialogShownByItsObjectJoinsTheStackAndLeavesWhenHidden()
    {
        var w = new DialogWorld();
        w.a.Open();
        w.Frames(Settle);
        // Shows the dialog without calling Open, by activating the object and firing the trigger,
        // so joining the stack must follow from activation.
        w.b.gameObject.SetActive(true);
        UiBuilder.SetTrigger(w.b.gameObject, Dialog.OpenTrigger);
        w.Frames(Settle);
        Assert.Same(w.b, DialogStack.Of(w.world).Top);

        w.b.gameObject.SetActive(false);
        // No frame runs in between, so hiding the object takes it off the stack at once.
        Assert.Same(w.a, DialogStack.Of(w.world).Top);
        Assert.Equal([w.a], DialogStack.Of(w.world).Shown);
    }

    [Fact]
    public void TestReopeningADialogUnderAnotherBringsItToTheTop()
    {
        var w = new DialogWorld();
        w.a.Open();
        w.b.Open();
        w.Frames(Settle);
        // The order goes from a, b to b, a. The dialog moves and is not entered a second time
        // above its old place.
        w.a.Open();
        Assert.Same(w.a, DialogStack.Of(w.world).Top);
        Assert.Same(w.b, DialogStack.Of(w.world).Below(w.a));
    }

    [Fact]
    public void TestTheBuildersMarkButtonsAndSlidersFocusable()
    {
        var w = new DialogWorld();
        w.a.Open();
        w.Frames(Settle);
        var box = w.world.Find("CanvasDialogs/DialogA/Box")!;
        var slider = UiBuilder.Slider(box, "Slider", 20f, 100f, 200f, 26f, null);
        var ok = w.world.Find("CanvasDialogs/DialogA/Box/ButtonOk")!.GetComponent<Focusable>()!;
        Assert.True(ok.CanFocus);
        Assert.IsType<Button>(ok.Target);
        Assert.NotNull(slider.GetComponent<Focusable>());

        // CanFocus follows the control's current state, so switching the button off counts without
        // a frame.
        ok.Target!.interactable = false;
        Assert.False(ok.CanFocus);
        // The slider itself stays active. Hiding the dialog above it in the hierarchy is enough to
        // take it out of focus.
        w.a.gameObject.SetActive(false);
        Assert.False(slider.GetComponent<Focusable>()!.CanFocus);
    }
}
