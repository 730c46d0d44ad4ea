using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Track;

/// <summary>
/// One authored piece of track: its code, length, stand-ins and the objects it resets each time it is laid.
/// Display objects (obstacles, coins, pickups) go back to their authored place and decide again whether they
/// show; alternates are hidden first. The reset runs at once or spread over frames, <see cref="handelPerTime"/> steps a frame.
/// </summary>
public sealed class TerrainInformation : GameBehaviour
{
    public string codeTerrain = "A00";
    public float lengthTerrain = 5.0f;
    public List<string> listTerrainRan = new();
    public int percentRan;
    public bool supportMenu = true;
    public GameObject? objectTwoSide;
    public GameObject? containDisplays;
    public GameObject? containInsteads;
    public GameObject? coinDisplays;
    public GameObject? coinInsteads;
    public List<GameObject> listObjectChilds = new();
    public List<GameObject> listDisplays = new();
    public List<GameObject> listInsteads = new();
    public List<Vector3> listOriginPointDisplays = new();
    public List<Vector3> listOriginPointInsteads = new();
    public int runReset;
    public int typeReset;
    public bool startReset;
    public int handelPerTime = 10;
    /// <summary>the number this placement was laid under, and whether in a bonus scene (what a race's track draws hang on).</summary>
    public int layNumber;
    public bool layBonus;
    private TrackDraws? _draws;

    /// <summary>Builds the display and alternate lists once, right after the pool made this instance.</summary>
    public void GetStart()
    {
        listDisplays.Clear();
        listInsteads.Clear();
        listOriginPointDisplays.Clear();
        listOriginPointInsteads.Clear();

        if (containDisplays != null) AddChildren(containDisplays, listDisplays);
        if (containInsteads != null) AddChildren(containInsteads, listInsteads);
        if (coinDisplays != null)
            foreach (var line in coinDisplays.transform.Children) AddChildren(line.gameObject, listDisplays);
        if (coinInsteads != null)
            foreach (var line in coinInsteads.transform.Children) AddChildren(line.gameObject, listInsteads);
        foreach (var extra in listObjectChilds)
        {
            if (extra == null) continue;
            if (extra.GetComponent<BarrierController>() != null || extra.GetComponent<ItemInformation>() != null) listDisplays.Add(extra);
            else AddChildren(extra, listDisplays);
        }

        foreach (var d in listDisplays) listOriginPointDisplays.Add(d.transform.localPosition);
        foreach (var a in listInsteads) listOriginPointInsteads.Add(a.transform.localPosition);
    }

    private static void AddChildren(GameObject parent, List<GameObject> into)
    {
        var children = parent.transform.Children;
        for (int i = 0; i < children.Count; i++) into.Add(children[i].gameObject);
    }

    /// <summary>Called each time the segment is laid; <paramref name="handleSafe"/> spreads the reset over frames.</summary>
    public void Restart(bool handleSafe)
    {
        if (objectTwoSide != null) objectTwoSide.SetActive(Modules.reducedEffect != 2);

        if (handleSafe)
        {
            runReset = 0;
            typeReset = 0;
            startReset = true;
            return;
        }

        startReset = false;
        for (int i = 0; i < listInsteads.Count; i++) HideInstead(i);
        for (int i = 0; i < listDisplays.Count; i++) ShowDisplay(i);
    }

    protected override void Update()
    {
        if (!startReset) return;
        StepSpreadReset();
    }

    /// <summary>One frame of a spread reset: up to <see cref="handelPerTime"/> steps, the phase switches counted.</summary>
    internal void StepSpreadReset()
    {
        for (int step = 0; step < handelPerTime && startReset; step++)
        {
            if (typeReset == 0)
            {
                if (runReset < listInsteads.Count)
                {
                    HideInstead(runReset);
                    runReset++;
                }
                else
                {
                    runReset = 0;
                    typeReset = 1;
                }
            }
            else
            {
                if (runReset < listDisplays.Count)
                {
                    ShowDisplay(runReset);
                    runReset++;
                }
                else
                {
                    runReset = 0;
                    typeReset = 0;
                    startReset = false;
                }
            }
        }
    }

    private void HideInstead(int i)
    {
        var a = listInsteads[i];
        a.SetActive(false);
        a.transform.localPosition = listOriginPointInsteads[i];
    }

    private void ShowDisplay(int i)
    {
        var d = listDisplays[i];
        // each object of the placement decides from a stream of its own in a race, whatever the others did
        (_draws ??= TrackDraws.Of(World)).BeginObject(layNumber, layBonus, i);
        d.SetActive(true);
        d.transform.localPosition = listOriginPointDisplays[i];
        var barrier = d.GetComponent<BarrierController>();
        if (barrier != null) barrier.CallStart();
        else d.GetComponent<ItemInformation>()?.CallStart();
    }
}
