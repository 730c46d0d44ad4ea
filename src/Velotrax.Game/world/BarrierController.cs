using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;

namespace Velotrax.Game.WorldStreaming;

/// <summary>
/// An obstacle that decides on each placement whether it shows itself or lets its alternate stand in.
/// The driving trains, the horn and hiding once passed come with the obstacle work; for now a shown obstacle stands still.
/// </summary>
public sealed class BarrierController : GameBehaviour
{
    public float lengthBarrier = 1f;
    public int percentShow = 100;
    /// <summary>Own motion along z per physics step times the game speed; negative drives towards the runner.</summary>
    public float speedMove;
    public GameObject? objectOther;
    public float farMoreHide;
    public GameObject? listLights;
    public AudioClip? audioHorn;
    public int percentPlay = 100;
    public float distancePlay = 70.0f;
    public bool statusPlay;
    public bool startNow;
    /// <summary>The content's kind of this obstacle (the autoplayer reads it to choose jump, roll or a lane change).</summary>
    public ObstacleKind obstacleKind;
    /// <summary>Lane the content placed it in (−1, 0, 1).</summary>
    public int lane;

    /// <summary>Decides on a new placement: hide, let the alternate stand in, or show.</summary>
    public void CallStart()
    {
        float rear = transform.position.Z - lengthBarrier * 0.5f;
        var m = Modules;
        if (!PlacementGate.Passes(m, rear)) { Hide(); return; }
        if (lengthBarrier <= 3.0f && (m.useRocket || m.useCable)) { Hide(); return; }

        if (World.Random.Range(0, 100) >= percentShow)
        {
            StartAlternate(objectOther);
            Hide();
            return;
        }

        listLights?.SetActive(false);
        statusPlay = false;
        startNow = true;
    }

    public void ResetBarrier() => startNow = false;

    private void Hide()
    {
        startNow = false;
        gameObject.SetActive(false);
    }

    /// <summary>Switches an alternate on and lets it decide in turn (shared with the pickups).</summary>
    internal static void StartAlternate(GameObject? other)
    {
        if (other == null) return;
        other.SetActive(true);
        var barrier = other.GetComponent<BarrierController>();
        if (barrier != null) { barrier.CallStart(); return; }
        var item = other.GetComponent<ItemInformation>();
        if (item != null) { item.CallStart(); return; }
        var children = other.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            child.SetActive(true);
            child.GetComponent<ItemInformation>()?.CallStart();
        }
    }
}
