using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Locale;

/// <summary>
/// The opening and closing of the settings and language dialogs. The dialog machine (<see cref="AnimatorBuilder.Dialog"/>)
/// pops the dialog open on "TriOpen", with the show sound, and shrinks it on "TriClose", hiding it at the end; the
/// backdrop fades along. Runs on unscaled time, so it also works over the paused game.
/// </summary>
public sealed class DialogBox : GameBehaviour
{
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.2f;

    /// <summary>The full-screen backdrop that dims the game behind the dialog.</summary>
    public Image? dim;
    public Color dimColor = new(0.04f, 0.06f, 0.12f, 0.62f);

    /// <summary>Event of the opening animation: the dialog's show sound.</summary>
    public void PlayAudioShow() => Modules.PlayAudioClipFree(Modules.audioShowMessage, false);

    /// <summary>Event at the end of the closing animation: hides the dialog.</summary>
    public void DeactiveBox() => gameObject.SetActive(false);

    private void Fade(float alpha)
    {
        if (dim == null) return;
        var c = dimColor.WithAlpha(dimColor.a * alpha);
        if (dim.color != c) dim.color = c;
    }

    private static AnimatorController? _controller;
    private static readonly object Gate = new();

    /// <summary>The machine every locale dialog shares: Hide → Open → Idle → Close → Hide.</summary>
    public static AnimatorController Controller
    {
        get
        {
            lock (Gate) return _controller ??= BuildController();
        }
    }

    private static AnimatorController BuildController()
    {
        var open = new AnimationClip("LocaleDialogOpen", OpenSeconds, (root, t) =>
        {
            float u = t / OpenSeconds;
            Scale(root, Ease.OutBack(u));
            FadeOf(root, Ease.Clamp01(u * 2f));
        });
        open.AddEvent(0f, nameof(PlayAudioShow));
        var close = new AnimationClip("LocaleDialogClose", CloseSeconds, (root, t) =>
        {
            float u = t / CloseSeconds;
            Scale(root, 1f - Ease.InQuad(u));
            FadeOf(root, 1f - Ease.Clamp01(u));
        });
        close.AddEvent(CloseSeconds, nameof(DeactiveBox));
        return AnimatorBuilder.Dialog(open, close, FadeOf, OpenSeconds, CloseSeconds);
    }

    private static void Scale(GameObject root, float s)
    {
        var v = new Vector3(s, s, 1f);
        if (root.transform.localScale != v) root.transform.localScale = v;
    }

    private static void FadeOf(GameObject root, float alpha) => root.GetComponent<DialogBox>()?.Fade(alpha);

    /// <summary>Sets "TriClose" unless the dialog is already closing; a dialog shown without its machine is simply hidden.</summary>
    public static void Close(GameObject dialog)
    {
        var animator = dialog.GetComponent<Animator>();
        if (animator == null || animator.runtimeAnimatorController == null)
        {
            dialog.SetActive(false);
            return;
        }
        // a second close while closing would stay set and shut the next opening at once
        if (animator.IsInState("Close")) return;
        if (animator.IsInState("Hide") && !animator.IsTriggerSet("TriOpen"))
        {
            dialog.SetActive(false);
            return;
        }
        animator.SetTrigger("TriClose");
    }

    /// <summary>Shows the dialog and sets "TriOpen", clearing a close left over from before.</summary>
    public static void Open(GameObject dialog)
    {
        dialog.SetActive(true);
        var animator = dialog.GetComponent<Animator>();
        if (animator == null) return;
        animator.ResetTrigger("TriClose");
        animator.SetTrigger("TriOpen");
    }
}
