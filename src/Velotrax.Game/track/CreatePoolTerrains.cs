using Velotrax.Engine.Core;

namespace Velotrax.Game.Track;

/// <summary>
/// Builds every segment instance of every scene once, one per physics step, so the loading bar can move.
/// Instances go under this object, inactive until the streaming controller lays them; nothing is built during play.
/// </summary>
public sealed class CreatePoolTerrains : GameBehaviour
{
    public List<GameObject> listTypeTerrain = new();
    public List<ListCodeTerrain> listSceneTerrain = new();
    public List<ListUseTerrain> listUseTerrain = new();
    public int totalObject;
    public int runTime;
    public bool mesStart;
    public int indexI;
    public int indexJ;
    public List<GameObject?> listTerrainNow = new();

    /// <summary>Streaming tunables the content authored for the controller (null: the controller keeps its own).</summary>
    public StreamTunables? tunables;

    /// <summary>Every instance has been built.</summary>
    public bool IsDone => mesStart && runTime >= totalObject;

    /// <summary>Starts the build (once; the pool is never rebuilt).</summary>
    public void CallStart()
    {
        if (mesStart) return;
        indexI = 0;
        indexJ = 0;
        runTime = 0;
        totalObject = 0;
        listTerrainNow = new List<GameObject?>();
        foreach (var scene in listSceneTerrain) totalObject += scene.listTerrain.Count;
        mesStart = true;
    }

    /// <summary>Fraction built, for the loading bar.</summary>
    public float GetPercent() => totalObject == 0 ? (mesStart ? 1f : 0f) : (float)runTime / totalObject;

    protected override void FixedUpdate()
    {
        if (mesStart && runTime < totalObject) BuildOne();
    }

    /// <summary>Builds what is left at once (when the track is needed before the paced build is through); returns the number built.</summary>
    public int BuildAllNow()
    {
        if (!mesStart) CallStart();
        int built = 0;
        while (runTime < totalObject)
        {
            BuildOne();
            built++;
        }
        return built;
    }

    private void BuildOne()
    {
        // scenes without codes add an empty list and are passed over
        while (indexI < listSceneTerrain.Count && indexJ >= listSceneTerrain[indexI].listTerrain.Count) NextScene();
        if (indexI >= listSceneTerrain.Count) { runTime = totalObject; return; }

        string code = listSceneTerrain[indexI].listTerrain[indexJ];
        GameObject? instance = null;
        var template = FindTemplate(code);
        if (template != null)
        {
            instance = GameObject.Instantiate(template, transform);
            instance.name = template.name;
            instance.GetComponent<TerrainInformation>()?.GetStart();
            instance.SetActive(false);
        }
        listTerrainNow.Add(instance);
        runTime++;
        indexJ++;
        if (indexJ >= listSceneTerrain[indexI].listTerrain.Count) NextScene();
    }

    private void NextScene()
    {
        listUseTerrain.Add(new ListUseTerrain(listTerrainNow));
        indexJ = 0;
        indexI++;
        listTerrainNow = new List<GameObject?>();
    }

    private GameObject? FindTemplate(string code)
    {
        foreach (var t in listTypeTerrain)
        {
            var info = t.GetComponent<TerrainInformation>();
            if (info != null && info.codeTerrain == code) return t;
        }
        return null;
    }
}
