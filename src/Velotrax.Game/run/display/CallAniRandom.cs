using System.Numerics;
using Velotrax.Engine.Animation;

namespace Velotrax.Game.Run.Display;

/// <summary>
/// Plays an idle flourish now and then: after a delay drawn from <see cref="timeRandom"/> it sets
/// <see cref="nameTrigger"/> on <see cref="myAnimator"/> (only while it, its parent and the main page are shown)
/// and schedules itself again with a new delay.
/// </summary>
public sealed class CallAniRandom : GameBehaviour
{
    public Animator? myAnimator;
    public string nameTrigger = "TriPlay";
    /// <summary>Range of the delay in seconds.</summary>
    public Vector2 timeRandom;

    protected override void Start() => Invoke(nameof(PlayAnimation), NextDelay());

    public void PlayAnimation()
    {
        var parent = transform.parent;
        var main = Modules.containMainGame;
        if (gameObject.activeInHierarchy && (parent == null || parent.gameObject.activeInHierarchy) &&
            main is { activeInHierarchy: true })
        {
            myAnimator?.SetTrigger(nameTrigger);
        }
        Invoke(nameof(PlayAnimation), NextDelay());
    }

    private float NextDelay() => World.Random.Range(timeRandom.X, timeRandom.Y);
}
