using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Track;

/// <summary>
/// A pickup or coin that decides on each placement whether it shows itself or lets its alternate stand in. Once live,
/// on each physics step its model spins; in play it hides once it is `rangeHireBack` behind the runner. Coins and
/// sky items are laid with their models hidden and revealed once within `rangeShowCoin` (ground items only while
/// no flight is on, sky items only during one). Mission and challenge pickups wear the model of the current task.
/// </summary>
public sealed class ItemInformation : GameBehaviour
{
    public TypeItems typeItem = TypeItems.coin;
    public int percentShow = 100;
    public GameObject? objectOther;
    /// <summary>The visible model, spun while live; replaced for mission and challenge items.</summary>
    public GameObject? meshShow;
    /// <summary>Spin in degrees per second about the vertical axis.</summary>
    public float speedRotate = 50f;
    /// <summary>A sky item: shown while flying, revealed only while flying.</summary>
    public bool heightItem;
    /// <summary>Challenge items: the collectable text this item carries.</summary>
    public string valueText = "";
    /// <summary>Challenge items: index of that text in the required sequence.</summary>
    public int indexText = -1;
    /// <summary>A gate's camera target (the camera follows it for a moment when the gate is passed).</summary>
    public GameObject? pointFllow;
    /// <summary>Still hidden, waiting to be revealed.</summary>
    public bool checkShowItems;
    /// <summary>Placed and live.</summary>
    public bool startNow;

    /// <summary>Decides on a new placement: hide, let the alternate stand in, or show.</summary>
    public void CallStart()
    {
        var m = Modules;
        if (!PlacementGate.Passes(m, transform.position.Z)) { Hide(); return; }
        if (!heightItem && (m.useRocket || m.useCable)) { Hide(); return; }
        if (typeItem == TypeItems.missions && m.dataMissionsUse.Length == 0) { Hide(); return; }
        if (typeItem == TypeItems.challenge && m.dataChallengeUse.Length == 0) { Hide(); return; }

        if (TrackDraws.Of(World).Current.Range(0, 100) >= percentShow)
        {
            BarrierController.StartAlternate(objectOther);
            Hide();
            return;
        }

        checkShowItems = false;
        if (typeItem == TypeItems.coin || heightItem)
        {
            // the models come out when the item nears the runner
            var children = transform.Children;
            for (int i = 0; i < children.Count; i++) children[i].gameObject.SetActive(false);
            checkShowItems = true;
        }
        else if (typeItem == TypeItems.challenge)
        {
            if (!DressChallenge(m)) { Hide(); return; }
        }
        else if (typeItem == TypeItems.missions)
        {
            int i = m.indexItemMissions;
            var model = i >= 0 && i < m.listMissions.Count ? m.listMissions[i].model : null;
            if (model == null) { Hide(); return; }
            Wear(model);
        }
        startNow = true;
    }

    /// <summary>Takes the letter to collect next and wears its model; false when there is none.</summary>
    private bool DressChallenge(Modules m)
    {
        int next = m.listTextColect.Count;
        if (next >= m.listTextRequire.Count) return false;
        var text = m.listTextRequire[next];
        valueText = text;
        indexText = next;
        foreach (var entry in m.listChallenge)
        {
            if (entry.value != text) continue;
            if (entry.model == null) return false;
            Wear(entry.model);
            return true;
        }
        return false;
    }

    private void Wear(GameObject model)
    {
        if (meshShow != null) GameObject.Destroy(meshShow);
        var worn = GameObject.Instantiate(model, transform);
        worn.transform.localPosition = Vector3.Zero;
        worn.SetActive(true);
        meshShow = worn;
    }

    /// <summary>Ends the placement (collected, or cleared by a revive) and turns the model back to the start.</summary>
    public void ResetItem()
    {
        startNow = false;
        if (meshShow != null) meshShow.transform.localRotation = Quaternion.Identity;
    }

    protected override void FixedUpdate()
    {
        if (!startNow) return;
        var m = Modules;
        var model = meshShow;
        if (model != null && speedRotate != 0f && model.activeSelf)
        {
            var t = model.transform;
            float angle = speedRotate * Time.fixedDeltaTime * MathUtil.Deg2Rad;
            t.localRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * t.localRotation);
        }

        float z = transform.position.Z;
        bool play = m.statusGame == StatusGame.play;
        if (play && z <= -m.rangeHireBack)
        {
            // passed
            Hide();
            return;
        }
        if (!checkShowItems) return;
        if (heightItem ? !(m.useJumper || m.useRocket || m.useCable) : (m.useRocket || m.useCable)) return;
        if (z > m.rangeShowCoin) return;
        var runner = m.mainCharacter;
        float runnerZ = runner != null && !runner.IsDestroyed ? runner.transform.position.Z : 0f;
        if (z <= runnerZ) return;
        if (GetComponent<MoveToMagnet>() != null) return;
        if (play && m.reducedEffect < 2) HighItemsController.Of(m)?.PlayEffectCoin(gameObject);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.SetActive(true);
        checkShowItems = false;
    }

    private void Hide()
    {
        startNow = false;
        gameObject.SetActive(false);
    }
}
