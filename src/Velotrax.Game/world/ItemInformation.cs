using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.WorldStreaming;

/// <summary>
/// A pickup or coin that decides on each placement whether it shows itself or lets its alternate stand in.
/// Spinning, the late reveal of coins and the mission and challenge models come with the pickup work; for
/// now a shown item is visible at once.
/// </summary>
public sealed class ItemInformation : GameBehaviour
{
    public TypeItems typeItem = TypeItems.coin;
    public int percentShow = 100;
    public GameObject? objectOther;
    public GameObject? meshShow;
    public float speedRotate = 50f;
    public bool heightItem;
    public string valueText = "";
    public int indexText = -1;
    public bool checkShowItems;
    public bool startNow;

    /// <summary>Decides on a new placement: hide, let the alternate stand in, or show.</summary>
    public void CallStart()
    {
        var m = Modules;
        if (!PlacementGate.Passes(m, transform.position.Z)) { Hide(); return; }
        if (!heightItem && (m.useRocket || m.useCable)) { Hide(); return; }
        if (typeItem == TypeItems.missions && m.dataMissionsUse.Length == 0) { Hide(); return; }
        if (typeItem == TypeItems.challenge && m.dataChallengeUse.Length == 0) { Hide(); return; }

        if (World.Random.Range(0, 100) >= percentShow)
        {
            BarrierController.StartAlternate(objectOther);
            Hide();
            return;
        }

        checkShowItems = false;
        startNow = true;
    }

    public void ResetItem()
    {
        startNow = false;
        if (meshShow != null) meshShow.transform.localRotation = System.Numerics.Quaternion.Identity;
    }

    private void Hide()
    {
        startNow = false;
        gameObject.SetActive(false);
    }
}
