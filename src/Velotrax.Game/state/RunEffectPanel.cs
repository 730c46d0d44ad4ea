using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.State;

/// <summary>
/// A full-screen transition curtain. Opening ("TriOpen") lifts it off the scene; closing ("TriClose") drops it over
/// the scene and holds it there until the scene goes. With <see cref="startOpen"/> it opens as soon as it is created
/// and removes itself <see cref="timeRun"/> seconds later.
/// </summary>
public sealed class RunEffectPanel : GameBehaviour
{
    public const string TriggerOpen = "TriOpen";
    public const string TriggerClose = "TriClose";

    public bool startOpen = true;
    public float timeRun = 1.1f;

    private Animator? _animator;
    private bool _closing;

    private Animator? Machine => _animator ??= GetComponent<Animator>();

    protected override void Awake()
    {
        if (!startOpen) return;
        Machine?.SetTrigger(TriggerOpen);
        GameObject.Destroy(gameObject, timeRun);
    }

    /// <summary>Plays the closing animation: the curtain covers the screen and stays. Later calls change nothing.</summary>
    public void CallClose()
    {
        var a = Machine;
        if (a == null || _closing) return;
        _closing = true;
        a.enabled = true;
        // the dialog machine closes from its shown state; a curtain that never opened starts there
        if (a.IsInState("Hide")) a.Play("Idle");
        a.SetTrigger(TriggerClose);
    }

    /// <summary>End of the closing clip: freeze on the covered frame instead of going back to hidden.</summary>
    public void HoldClosed()
    {
        var a = Machine;
        if (a != null) a.enabled = false;
    }

    /// <summary>
    /// The curtain's state machine: the engine's dialog machine with clips that fade the curtain's picture
    /// (opening: covered to clear over <paramref name="openSeconds"/>; closing: clear to covered, then held).
    /// </summary>
    public static AnimatorController BuildMachine(float openSeconds = 0.8f, float closeSeconds = 0.5f)
    {
        var open = new AnimationClip("PanelOpen", openSeconds, (root, t) => SetCover(root, 1f - Ease.SmoothStep(t / openSeconds)));
        var close = new AnimationClip("PanelClose", closeSeconds, (root, t) => SetCover(root, Ease.SmoothStep(t / closeSeconds)));
        close.AddEvent(closeSeconds, nameof(HoldClosed));
        return AnimatorBuilder.Dialog(open, close);
    }

    private static void SetCover(GameObject root, float cover)
    {
        root.transform.localScale = System.Numerics.Vector3.One;
        var img = root.GetComponent<Image>();
        if (img != null) img.color = img.color.WithAlpha(cover);
    }
}
