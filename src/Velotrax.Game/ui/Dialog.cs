using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Ui;

/// <summary>
/// A dialog of the game, on the root object that <see cref="UiBuilder.Dialog"/> builds: <see cref="Open"/> shows it
/// and plays "TriOpen" (the box pops open, the backdrop fades in), <see cref="Close"/> plays "TriClose" (the box
/// shrinks, the backdrop fades out) and the animation's end hides it (<see cref="DeactiveBox"/>). A close while
/// opening waits for the opening to end; an open while closing turns the dialog round. The machine runs on unscaled
/// time, so dialogs animate over the paused game.
/// <para>Every shown dialog is on its world's <see cref="DialogStack"/>; the back key goes to the top one only and
/// runs its <see cref="onBack"/> (by default <see cref="Close"/>, unless <see cref="closeOnBack"/> is off).</para>
/// </summary>
public sealed class Dialog : GameBehaviour
{
    /// <summary>Name of the inner panel every dialog's contents live in (click paths run through it).</summary>
    public const string BoxName = "Box";
    public const string OpenTrigger = "TriOpen", CloseTrigger = "TriClose";
    public const string HideState = "Hide", OpenState = "Open", IdleState = "Idle", CloseState = "Close";
    public const float OpenSeconds = 0.22f, CloseSeconds = 0.16f;

    /// <summary>The full-screen backdrop on the root, faded with the animation.</summary>
    public Image? dim;
    /// <summary>The inner panel, scaled with the animation.</summary>
    public Transform? box;
    /// <summary>Plays the dialog-opening sound at the start of each opening.</summary>
    public bool playShowSound;
    /// <summary>What the back key does while this is the top dialog; when unset, <see cref="closeOnBack"/> decides.</summary>
    public Action? onBack;
    /// <summary>
    /// Without an <see cref="onBack"/>, the back key closes the dialog; false for a dialog that waits for an answer
    /// (the key is then used up and nothing happens).
    /// </summary>
    public bool closeOnBack = true;
    /// <summary>
    /// The back key also leaves the dialog this one was opened over (running that one's back action in the same
    /// frame): for a chooser that is part of the dialog under it.
    /// </summary>
    public bool backLeavesBelow;

    private Animator? _animator;

    private Animator? Machine => _animator ??= GetComponent<Animator>();

    /// <summary>The dialog on <paramref name="go"/>, if it is one.</summary>
    public static Dialog? Of(GameObject? go) => go?.GetComponent<Dialog>();

    /// <summary>Shown and not on its way out.</summary>
    public bool IsOpen => gameObject.activeSelf && !IsClosing;

    /// <summary>Playing its closing, or about to.</summary>
    public bool IsClosing
    {
        get
        {
            var a = Machine;
            return a != null && gameObject.activeSelf && (a.IsInState(CloseState) || a.IsTriggerSet(CloseTrigger));
        }
    }

    /// <summary>Shows the dialog on top of the others and plays its opening, also when it was closing.</summary>
    public void Open()
    {
        gameObject.SetActive(true);
        var a = Machine;
        if (a != null)
        {
            a.ResetTrigger(CloseTrigger);
            a.SetTrigger(OpenTrigger);
        }
        DialogStack.Of(World).Push(this);
    }

    /// <summary>Plays the closing, which hides the dialog at its end; a hidden or closing dialog is left as it is.</summary>
    public void Close()
    {
        var a = Machine;
        if (a == null || a.runtimeAnimatorController == null)
        {
            gameObject.SetActive(false);
            return;
        }
        if (!gameObject.activeSelf) return;
        // a second close while closing would stay set and shut the next opening at once
        if (a.IsInState(CloseState)) return;
        if (a.IsInState(HideState) && !a.IsTriggerSet(OpenTrigger))
        {
            gameObject.SetActive(false);
            return;
        }
        a.SetTrigger(CloseTrigger);
    }

    /// <summary>Opens the dialog on <paramref name="go"/>; an object without one is shown and given "TriOpen".</summary>
    public static void Open(GameObject? go)
    {
        if (go == null) return;
        if (Of(go) is { } d) d.Open();
        else
        {
            go.SetActive(true);
            UiBuilder.SetTrigger(go, OpenTrigger);
        }
    }

    /// <summary>Closes the dialog on <paramref name="go"/>; an object without one is given "TriClose", or hidden without a machine.</summary>
    public static void Close(GameObject? go)
    {
        if (go == null) return;
        if (Of(go) is { } d) d.Close();
        else if (go.GetComponent<Animator>() is { } a) a.SetTrigger(CloseTrigger);
        else go.SetActive(false);
    }

    /// <summary>Event of the opening animation: the dialog's show sound, for dialogs that have one.</summary>
    public void PlayAudioShow()
    {
        if (playShowSound) Modules.PlayAudioClipFree(Modules.audioShowMessage, false);
    }

    /// <summary>Event at the end of the closing animation: hides the dialog.</summary>
    public void DeactiveBox() => gameObject.SetActive(false);

    /// <summary>The back key's action for this dialog.</summary>
    public void Back()
    {
        if (onBack != null) onBack();
        else if (closeOnBack) Close();
    }

    protected override void OnEnable()
    {
        // shown by the object's own switch (as some callers do): it is on the stack all the same,
        // and a close asked for while it was closing must not shut this opening
        Machine?.ResetTrigger(CloseTrigger);
        DialogStack.Of(World).Push(this);
    }

    protected override void OnDisable() => DialogStack.Of(World).Remove(this);

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(Key.Escape)) return;
        var stack = DialogStack.Of(World);
        if (!ReferenceEquals(stack.Top, this)) return;
        if (!stack.TakeBackKey(Time.frameCount)) return;
        var below = backLeavesBelow ? stack.Below(this) : null;
        Back();
        below?.Back();
    }

    // ---- the machine ----

    private static AnimatorController? _controller;
    private static readonly object Gate = new();

    /// <summary>The machine every dialog shares: Hide → Open → Idle → Close (hides the dialog at its end) → Hide.</summary>
    public static AnimatorController Controller
    {
        get
        {
            lock (Gate) return _controller ??= BuildController();
        }
    }

    private static void Pose(GameObject root, float scale, float alpha)
    {
        var d = root.GetComponent<Dialog>();
        var box = d?.box ?? root.transform.Find(BoxName);
        if (box != null)
        {
            var s = new Vector3(scale, scale, 1f);
            if (box.localScale != s) box.localScale = s;
        }
        var dim = d?.dim ?? root.GetComponent<Image>();
        if (dim != null)
        {
            var c = UiPalette.Dim.WithAlpha(UiPalette.Dim.a * alpha);
            if (dim.color != c) dim.color = c;
        }
    }

    private static AnimatorController BuildController()
    {
        var open = new AnimationClip("DialogOpen", OpenSeconds,
            (root, t) => Pose(root, Ease.OutBack(t / OpenSeconds), Ease.Clamp01(t / OpenSeconds * 2f)));
        open.AddEvent(0f, nameof(PlayAudioShow));
        var close = new AnimationClip("DialogClose", CloseSeconds,
            (root, t) => Pose(root, 1f - Ease.InQuad(t / CloseSeconds), 1f - Ease.Clamp01(t / CloseSeconds)));
        close.AddEvent(CloseSeconds, nameof(DeactiveBox));
        return new AnimatorBuilder("Dialog")
            .Trigger(OpenTrigger).Trigger(CloseTrigger)
            .State(HideState, 0f, (root, _) => Pose(root, 0f, 0f))
            .State(OpenState, open, loop: false)
            .State(IdleState, 1f, (root, _) => Pose(root, 1f, 1f), loop: true)
            .State(CloseState, close, loop: false)
            .Transition(HideState, OpenState, trigger: OpenTrigger)
            .Transition(IdleState, OpenState, trigger: OpenTrigger)
            .Transition(CloseState, OpenState, trigger: OpenTrigger)
            .Transition(OpenState, IdleState, exitTime: AnimatorBuilder.AtEnd)
            .Transition(IdleState, CloseState, trigger: CloseTrigger)
            .Transition(CloseState, HideState, exitTime: AnimatorBuilder.AtEnd)
            .Build();
    }
}
