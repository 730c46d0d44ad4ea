using System.Collections;
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Track;

/// <summary>
/// Streams the pooled segments past the runner, which stays at z = 0: lays the chain for the menu at the saved
/// resume point, moves it towards −z each frame (after all other per-frame work), recycles the segment that
/// has passed and lays the next, ramps the speed, adds the distance score and advances the score-to-beat marker.
/// On the main camera object. The first time it finds the pool (<see cref="Modules.poolTerrains"/>) it takes
/// the content's tunables and scene lists; set fields after that to override them.
/// </summary>
[ExecutionOrder(1000)]
public sealed class TerrainController : GameBehaviour
{
    public int indexScenesNow;
    public List<int> listIndexScenesNormal = new();
    public List<int> listIndexScenesBonus = new();
    public int maxShowTerrainFront = 4;
    public int maxShowTerrainBack = 4;
    public int originMaxShowFront;
    public int originMaxShowBack;
    public int runFront = 1;
    public List<GameObject> listShowTerrain = new();
    public int runCodeTerrain;
    public float pointCodeTerrain;
    public string listCodeTerrain = "";
    public float numEditSpeed = 0.75f;
    public float pointBySpeed = 1.0f;
    public float timeChangeSpeed = 3.0f;
    public float stepSpeedMove = 0.001f;
    public float destanShowMore = 15.0f;
    /// <summary>Pop-up template shown when a friend's score is passed (children "Avatar" and "TextHighScore").</summary>
    public GameObject? effectAvatar;
    public GameObject? containEffectAvatar;
    public CreatePoolTerrains? poolTerrains;
    public float oldSpeedGame = 1.0f;
    public int oldIndexScenesNow = -1;
    public float pointFirst;
    public float distanEffect = 3.0f;
    public float speedEffect = 0.25f;
    public float oldTimeEffect;
    public float oldTimeLoad;

    /// <summary>The score text last written (seven digits at least); kept so the text is rebuilt only when the number changes.</summary>
    public string textScoreNow = "0000000";

    private bool _bound;
    private TrackDraws? _draws;
    private TrackDraws Draws => _draws ??= TrackDraws.Of(World);
    private long _lastScoreShown = -1;
    private long _lastMarkerShown = long.MinValue;
    private Text? _scoreText;
    private GameObject? _scoreTextOwner;
    private Text? _markerText;
    private GameObject? _markerTextOwner;

    protected override void Awake() => BindPool(buildNow: false);

    // ---- the pool ----

    /// <summary>
    /// Finds the pool and, once, takes its tunables and scene lists and copies the originals of the two
    /// show counts. With <paramref name="buildNow"/> an unfinished pool is completed at once (the menu needs its track).
    /// </summary>
    private bool BindPool(bool buildNow)
    {
        if (poolTerrains == null) poolTerrains = Modules.poolTerrains?.GetComponent<CreatePoolTerrains>();
        var pool = poolTerrains;
        if (pool == null)
        {
            if (!_bound)
            {
                originMaxShowFront = maxShowTerrainFront;
                originMaxShowBack = maxShowTerrainBack;
            }
            return false;
        }
        if (!_bound)
        {
            _bound = true;
            if (pool.tunables is { } t)
            {
                numEditSpeed = t.numEditSpeed;
                pointBySpeed = t.pointBySpeed;
                destanShowMore = t.destanShowMore;
                maxShowTerrainFront = t.maxShowTerrainFront;
                maxShowTerrainBack = t.maxShowTerrainBack;
                timeChangeSpeed = t.timeChangeSpeed;
                stepSpeedMove = t.stepSpeedMove;
            }
            if (listIndexScenesNormal.Count == 0 && listIndexScenesBonus.Count == 0)
                for (int i = 0; i < pool.listSceneTerrain.Count; i++)
                    (pool.listSceneTerrain[i].bonus ? listIndexScenesBonus : listIndexScenesNormal).Add(i);
            originMaxShowFront = maxShowTerrainFront;
            originMaxShowBack = maxShowTerrainBack;
        }
        if (buildNow && !pool.IsDone) pool.BuildAllNow();
        return true;
    }

    private List<string>? Codes(int scene) =>
        poolTerrains != null && scene >= 0 && scene < poolTerrains.listSceneTerrain.Count ? poolTerrains.listSceneTerrain[scene].listTerrain : null;

    private List<GameObject?>? Instances(int scene) =>
        poolTerrains != null && scene >= 0 && scene < poolTerrains.listUseTerrain.Count ? poolTerrains.listUseTerrain[scene].listTerrain : null;

    private static TerrainInformation Info(GameObject segment) => segment.GetComponent<TerrainInformation>()!;

    // ---- laying the chain ----

    /// <summary>Lays the world for the menu at the saved resume point.</summary>
    public void ResetTerrain()
    {
        CancelInvoke(nameof(UpdateSpeedBack));
        CancelInvoke(nameof(UpdateSpeedMap));
        oldIndexScenesNow = -1;
        if (!BindPool(buildNow: true)) return;
        var m = Modules;

        m.panelFakeCity?.SetActive(true);
        maxShowTerrainFront = originMaxShowFront;
        maxShowTerrainBack = originMaxShowBack;

        indexScenesNow = m.indexTypeTerrain;
        runCodeTerrain = m.indexRunTerrain;
        pointCodeTerrain = m.pointRunTerrain;
        listCodeTerrain = m.listCodeTerrain ?? "";
        runFront = 1;
        // a resume point from other content (or none) falls back to the first normal scene
        if (Codes(indexScenesNow) == null || listIndexScenesBonus.Contains(indexScenesNow))
        {
            indexScenesNow = listIndexScenesNormal.Count > 0 ? listIndexScenesNormal[0] : 0;
            runCodeTerrain = 0;
            listCodeTerrain = "";
        }
        if (runCodeTerrain < 0) runCodeTerrain = 0;

        ClearShown();
        for (int i = 0; i < maxShowTerrainFront; i++) AddNewTerrain(i > 0);
        PlaceAtSafeStart();
        Invoke(nameof(UpdateSpeedMap), timeChangeSpeed);
    }

    /// <summary>
    /// z of the first segment of a resumed chain: its far end at the runner, so the runner stands at the start of
    /// the second, with the first shown behind it. The content keeps every segment's start open ground in the
    /// middle lane and the end of every menu segment clear (<see cref="TrackSafety"/>), so the menu shows the runner
    /// and the chaser on open track and the run starts outside every piece of geometry, wherever the last run ended.
    /// </summary>
    public static float SafeResumeZ(float firstLength) => -firstLength * 0.5f;

    /// <summary>
    /// Moves the chain just laid so that the runner stands at a segment's start. A resume point saved at any other z
    /// (by an older game, which kept the exact spot of the crash, possibly inside a walkway) is brought to it.
    /// </summary>
    private void PlaceAtSafeStart()
    {
        if (listShowTerrain.Count == 0) return;
        var first = listShowTerrain[0];
        float dz = SafeResumeZ(Info(first).lengthTerrain) - first.transform.localPosition.Z;
        if (MathF.Abs(dz) > 1e-4f)
        {
            MoveAll(dz);
            // its obstacles decided where it was laid: let them decide again where it stands (the rest decide later)
            Info(first).Restart(false);
        }
        pointCodeTerrain = listShowTerrain[0].transform.localPosition.Z;
    }

    /// <summary>Switches to a normal scene; −1 chooses one other than the current (back from a bonus scene: the remembered one).</summary>
    public void SetNewScene(int indexScene)
    {
        if (!BindPool(buildNow: true)) return;
        Modules.panelFakeCity?.SetActive(true);
        maxShowTerrainFront = originMaxShowFront;
        maxShowTerrainBack = originMaxShowBack;
        runFront = 1;
        ClearShown();

        int previous = indexScenesNow;
        if (oldIndexScenesNow != -1)
        {
            indexScenesNow = oldIndexScenesNow;
            oldIndexScenesNow = -1;
        }
        else
        {
            indexScenesNow = indexScene;
        }
        if (indexScenesNow < 0) indexScenesNow = ChooseOtherNormal(previous);

        pointCodeTerrain = 0;
        listCodeTerrain = "";
        for (int i = 0; i < maxShowTerrainFront; i++) AddNewTerrain(true);
    }

    private int ChooseOtherNormal(int previous)
    {
        var list = listIndexScenesNormal;
        // with a single normal scene the draw below could never end: stay on it
        bool other = false;
        for (int i = 0; i < list.Count; i++) if (list[i] != previous) { other = true; break; }
        if (!other) return list.Count > 0 ? list[0] : previous;
        int pick;
        var random = Draws.ForSceneChange();
        do pick = list[random.Range(0, list.Count)];
        while (pick == previous);
        return pick;
    }

    /// <summary>Switches to a random bonus scene, laid backwards behind the runner while the world holds still, then speeds up.</summary>
    public void SetBonusScene()
    {
        if (!BindPool(buildNow: true) || listIndexScenesBonus.Count == 0) return;
        var m = Modules;
        m.panelFakeCity?.SetActive(false);
        maxShowTerrainFront = originMaxShowFront + 1;
        maxShowTerrainBack = originMaxShowBack + 1;

        oldSpeedGame = m.speedGame;
        m.speedGame = 0;
        runFront = -1;
        ClearShown();

        oldIndexScenesNow = indexScenesNow;
        indexScenesNow = listIndexScenesBonus[Draws.ForSceneChange().Range(0, listIndexScenesBonus.Count)];
        runCodeTerrain = Codes(indexScenesNow)!.Count - 1;
        pointCodeTerrain = 0;
        listCodeTerrain = "";
        for (int i = 0; i < maxShowTerrainBack; i++) AddNewTerrain(true);
        Invoke(nameof(UpdateSpeedBack), m.timeShowChest);
    }

    private void ClearShown()
    {
        for (int i = 0; i < listShowTerrain.Count; i++) listShowTerrain[i].SetActive(false);
        listShowTerrain = new List<GameObject>();
    }

    /// <summary>Lays the next segment at the far end of the chain (the near end in reverse); <paramref name="handleSafe"/> spreads its reset.</summary>
    public void AddNewTerrain(bool handleSafe)
    {
        var codes = Codes(indexScenesNow);
        var pool = Instances(indexScenesNow);
        if (codes == null || pool == null || codes.Count == 0) return;
        var m = Modules;

        if (runCodeTerrain >= codes.Count)
        {
            if (m.useBonus) return;
            runCodeTerrain = 0;
        }
        if (runCodeTerrain < 0)
        {
            // the reverse run has laid position 0: turn round and go on forwards at the restored speed
            runCodeTerrain = listShowTerrain.Count;
            listShowTerrain.Reverse();
            CancelInvoke(nameof(UpdateSpeedBack));
            m.speedGame = oldSpeedGame;
            m.startBonusRoad = true;
            runFront = 1;
            AddNewTerrain(handleSafe);
            m.BonusRoadLaid(2);
            return;
        }

        if (m.gameGuide == "YES" && runCodeTerrain >= maxShowTerrainFront) runCodeTerrain = 0;

        int idx = runCodeTerrain;
        bool bonus = listIndexScenesBonus.Contains(indexScenesNow);
        int lay = Draws.NextLay(bonus);
        if (runFront == 1) idx = ChooseReplacement(codes, pool, idx, Draws.ForSegment(lay, bonus));

        var seg = pool[idx];
        if (seg != null && !seg.activeSelf)
        {
            var info = Info(seg);
            float z;
            if (listShowTerrain.Count == 0) z = pointCodeTerrain;
            else
            {
                var last = listShowTerrain[^1];
                z = last.transform.localPosition.Z + runFront * Info(last).lengthTerrain * 0.5f + runFront * info.lengthTerrain * 0.5f;
            }
            seg.transform.localPosition = new Vector3(0, 0, z);
            seg.SetActive(true);
            info.layNumber = lay;
            info.layBonus = bonus;
            info.Restart(handleSafe);
            listShowTerrain.Add(seg);
        }

        runCodeTerrain += runFront == 1 ? 1 : -1;
    }

    private int ChooseReplacement(List<string> codes, List<GameObject?> pool, int idx, SeededRandom random)
    {
        var own = pool[idx];
        if (own == null) return idx;
        var info = Info(own);
        var ran = info.listTerrainRan;
        int pick = -1;
        if (listCodeTerrain.Length > 0)
        {
            // replaying the resume point: the first code is the one that was on screen here
            int cut = listCodeTerrain.IndexOf(';');
            string first = cut < 0 ? listCodeTerrain : listCodeTerrain[..cut];
            if (ran.Count > 0) pick = ran.IndexOf(first);
            listCodeTerrain = cut < 0 ? "" : listCodeTerrain[(cut + 1)..];
        }
        else
        {
            int r = random.Range(0, 100);
            if (ran.Count > 0 && r < info.percentRan) pick = random.Range(0, ran.Count);
        }
        if (pick < 0) return idx;

        string want = ran[pick];
        for (int i = 0; i < idx && i < pool.Count; i++)
            if (IsFree(pool[i], want)) return i;
        for (int i = idx + maxShowTerrainFront; i < pool.Count; i++)
            if (IsFree(pool[i], want)) return i;
        return idx;
    }

    private static bool IsFree(GameObject? seg, string code) => seg != null && !seg.activeSelf && Info(seg).codeTerrain == code;

    // ---- the frame ----

    protected override void LateUpdate()
    {
        var m = Modules;
        var shown = listShowTerrain;

        if (m.statusGame == StatusGame.over && !m.runGameOverEffect && shown.Count > 0)
        {
            // the knock-back after a crash: a fixed step per frame, not scaled by frame time
            if (!m.getPointFirst)
            {
                m.getPointFirst = true;
                pointFirst = shown[0].transform.localPosition.Z;
            }
            MoveAll(speedEffect);
            if (shown[0].transform.localPosition.Z > pointFirst + distanEffect) m.runGameOverEffect = true;
        }

        if (m.statusGame != StatusGame.play && m.statusGame != StatusGame.bonusEffect) return;
        if (m.panelBGEffectBonus is { activeInHierarchy: true } && !m.runAffterDownBonus) return;
        if (shown.Count == 0) return;
        // fallen through a gap: the run is lost, the hole stays under the runner and nothing more is scored
        if (FellThrough(m)) return;

        float move = numEditSpeed * m.speedGame * m.speedAddMoreUse * Time.deltaTime;
        MoveAll(-move * runFront);

        if (runFront == 1)
        {
            var first = shown[0];
            if (first.transform.localPosition.Z <= -Info(first).lengthTerrain * 0.5f - destanShowMore)
            {
                first.SetActive(false);
                shown.RemoveAt(0);
                AddNewTerrain(true);
            }
        }
        else if (shown[^1].transform.localPosition.Z >= -destanShowMore)
        {
            shown[0].SetActive(false);
            shown.RemoveAt(0);
            AddNewTerrain(true);
        }

        if (m.gameGuide == "YES" || runFront != 1) return;

        m.scorePlayer += move * pointBySpeed * m.xPointPlayer;
        ShowScore(m);
        UpdateMarker(m);
    }

    /// <summary>True when the runner's feet are below <see cref="TrackLayout.FallLine"/> off the bonus road (whose tiles sink and has its own way out).</summary>
    public static bool FellThrough(Modules m)
    {
        var runner = m.mainCharacter;
        if (runner == null || runner.IsDestroyed || m.useBonus) return false;
        return runner.transform.position.Y < TrackLayout.FallLine;
    }

    private void MoveAll(float dz)
    {
        var shown = listShowTerrain;
        for (int i = 0; i < shown.Count; i++)
        {
            var t = shown[i].transform;
            var p = t.localPosition;
            t.localPosition = new Vector3(p.X, p.Y, p.Z + dz);
        }
    }

    /// <summary>The score as the HUD shows it: rounded half to even, at least seven digits with leading zeros.</summary>
    public static string FormatScore(float score) => RoundScore(score).ToString("D7", System.Globalization.CultureInfo.InvariantCulture);

    internal static long RoundScore(float score) => (long)Math.Round((double)score, MidpointRounding.ToEven);

    private void ShowScore(Modules m)
    {
        long value = RoundScore(m.scorePlayer);
        var owner = m.textScorePlay;
        if (value == _lastScoreShown && owner == _scoreTextOwner) return;
        _lastScoreShown = value;
        textScoreNow = value.ToString("D7", System.Globalization.CultureInfo.InvariantCulture);
        if (owner != _scoreTextOwner)
        {
            _scoreTextOwner = owner;
            _scoreText = owner?.GetComponent<Text>();
        }
        if (_scoreText != null) _scoreText.text = textScoreNow;
    }

    // ---- score-to-beat marker ----

    private void UpdateMarker(Modules m)
    {
        var panel = m.panelHighScoreNow;
        if (panel == null || !panel.activeInHierarchy) return;

        if (m.fbHighScore.Count == 0)
        {
            if (m.totalScoreNow <= m.scorePlayer)
            {
                CreateEffectAvatar(MarkerSprite(panel), Localised(AllLanguages.playHighScore, m.indexLanguage));
                panel.SetActive(false);
            }
            else WriteMarkerDistance(m);
            return;
        }

        if (m.totalScoreNow <= m.scorePlayer)
        {
            CreateEffectAvatar(MarkerSprite(panel), MarkerText(panel));
            int n = m.fbHighScore.Count;
            if (n < 2)
            {
                panel.SetActive(false);
            }
            else
            {
                SetMarkerSprite(panel, m.iconAvatarNull);
                if (m.fbAvatarEnemy.Count >= 2) LoadImage(m.fbAvatarEnemy[^2]);
                if (m.fbNameEnemy.Count >= 2) SetMarkerText(panel, m.fbNameEnemy[^2].ToUpperInvariant());
                m.totalScoreNow = m.fbHighScore[n - 2];
            }
            RemoveLast(m.fbAvatarEnemy);
            RemoveLast(m.fbNameEnemy);
            RemoveLast(m.fbHighScore);
            return;
        }
        WriteMarkerDistance(m);
    }

    private static void RemoveLast<T>(List<T> list)
    {
        if (list.Count > 0) list.RemoveAt(list.Count - 1);
    }

    private void WriteMarkerDistance(Modules m)
    {
        long left = RoundScore(m.totalScoreNow - m.scorePlayer);
        var owner = m.textHighScore;
        if (left == _lastMarkerShown && owner == _markerTextOwner) return;
        _lastMarkerShown = left;
        if (owner != _markerTextOwner)
        {
            _markerTextOwner = owner;
            _markerText = owner?.GetComponent<Text>();
        }
        if (_markerText != null) _markerText.text = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string Localised(string[] texts, int index) =>
        texts.Length == 0 ? "" : texts[index >= 0 && index < texts.Length ? index : 0];

    private static Sprite? MarkerSprite(GameObject panel) => panel.transform.Find("Avatar")?.gameObject.GetComponent<Image>()?.sprite;

    private static string MarkerText(GameObject panel) => panel.transform.Find("TextHighScore")?.gameObject.GetComponent<Text>()?.text ?? "";

    private static void SetMarkerSprite(GameObject panel, Sprite? sprite)
    {
        var image = panel.transform.Find("Avatar")?.gameObject.GetComponent<Image>();
        if (image == null) return;
        image.sprite = sprite;
        // a downloaded picture shows in its own colours, not through the placeholder's tint
        if (sprite != null) image.color = Color.white;
    }

    private static void SetMarkerText(GameObject panel, string text)
    {
        var label = panel.transform.Find("TextHighScore")?.gameObject.GetComponent<Text>();
        if (label != null) label.text = text;
    }

    /// <summary>The pop-up shown when a score is passed: at most one every 0.2 s, gone after 1 s.</summary>
    public void CreateEffectAvatar(Sprite? sprite, string text)
    {
        if (Time.time - oldTimeEffect < 0.2f) return;
        oldTimeEffect = Time.time;
        if (effectAvatar == null || containEffectAvatar == null) return;
        var pop = GameObject.Instantiate(effectAvatar, containEffectAvatar.transform);
        pop.SetActive(true);
        var image = pop.transform.Find("Avatar")?.gameObject.GetComponent<Image>();
        if (image != null) image.sprite = sprite;
        var label = pop.transform.Find("TextHighScore")?.gameObject.GetComponent<Text>();
        if (label != null) label.text = text;
        GameObject.Destroy(pop, 1.0f);
    }

    /// <summary>Loads a friend's picture into the marker; at most one start every 0.2 s; a failure keeps the placeholder.</summary>
    public void LoadImage(string url)
    {
        if (Time.time - oldTimeLoad < 0.2f) return;
        oldTimeLoad = Time.time;
        // other players choose these addresses: only the game's own services are asked for pictures
        if (string.IsNullOrEmpty(url) || !Online.ScoreService.IsAllowedAvatar(url, Modules.Settings)) return;
        var http = World.TryGetService<HttpService>();
        var decoder = World.TryGetService<IPictureDecoder>();
        if (http == null || decoder == null) return;
        StartCoroutine(LoadImageTask(http, decoder, url));
    }

    private IEnumerator LoadImageTask(HttpService http, IPictureDecoder decoder, string url)
    {
        var request = http.GetPicture(url);
        while (!request.isDone) yield return new WaitForSeconds(0.1f);
        if (request.error != null || request.bytes.Length == 0) yield break;
        Sprite? sprite;
        try { sprite = decoder.Decode(request.bytes, url); }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or InvalidOperationException)
        {
            Log.Warn($"avatar picture from {url} could not be read: {ex.Message}");
            yield break;
        }
        var panel = Modules.panelHighScoreNow;
        if (sprite != null && panel != null) SetMarkerSprite(panel, sprite);
    }

    // ---- speed ----

    /// <summary>Timed ramp step: +`stepSpeedMove` every `timeChangeSpeed` s while playing, until `maxSpeedGame` is passed.</summary>
    public void UpdateSpeedMap()
    {
        var m = Modules;
        if (m.statusGame != StatusGame.play)
        {
            Invoke(nameof(UpdateSpeedMap), timeChangeSpeed);
            return;
        }
        if (m.speedGame > m.maxSpeedGame)
        {
            m.speedGame = m.maxSpeedGame;
            return;
        }
        m.speedGame += stepSpeedMove;
        Invoke(nameof(UpdateSpeedMap), timeChangeSpeed);
    }

    /// <summary>Timed bonus-intro step: +0.75 every 0.25 s until the speed reaches 10.</summary>
    public void UpdateSpeedBack()
    {
        var m = Modules;
        m.speedGame += 0.75f;
        if (m.speedGame < 10.0f) Invoke(nameof(UpdateSpeedBack), 0.25f);
    }

    // ---- resume point ----

    /// <summary>
    /// The resume point (scene, position of the first shown segment, its z, the runner's ground height); fills
    /// <see cref="listCodeTerrain"/> with the codes on screen when they are to be replayed. y is −1 when no
    /// position suits the menu; all zero outside the normal scenes.
    /// </summary>
    /// <remarks>
    /// The z is always <see cref="SafeResumeZ"/> of the segment resumed at: the menu comes back with the runner at
    /// the start of the segment after it, on the ground (height 0), not at the exact spot of the crash, which may lie
    /// inside a walkway, over a gap or under a train.
    /// </remarks>
    public Vector4 GetPointRunTerrain()
    {
        if (!listIndexScenesNormal.Contains(indexScenesNow)) return Vector4.Zero;
        var m = Modules;
        float x = indexScenesNow;
        const float w = 0f; // the ground at a segment's start
        listCodeTerrain = "";
        float y = runCodeTerrain - maxShowTerrainFront;
        if (y < 0) y += m.gameGuide == "YES" ? maxShowTerrainFront : Codes(indexScenesNow)?.Count ?? 0;
        float z = 0;

        var shown = listShowTerrain;
        var pool = Instances(indexScenesNow);
        if (shown.Count >= 1)
        {
            int n = (int)Math.Round(y, MidpointRounding.ToEven);
            var first = Info(shown[0]);
            if (!first.supportMenu)
            {
                y = -1;
                for (int i = n - 1; i >= 0 && pool != null; i--)
                {
                    if (i < pool.Count && pool[i] is { } seg && Info(seg).supportMenu)
                    {
                        y = i;
                        z = SafeResumeZ(Info(seg).lengthTerrain);
                        break;
                    }
                }
            }
            else
            {
                y = n;
                z = SafeResumeZ(first.lengthTerrain);
                GetListCodeTerrainNow();
            }
        }
        else if (pool != null)
        {
            int n = (int)Math.Round(y, MidpointRounding.ToEven);
            if (n >= 0 && n < pool.Count && pool[n] is { } seg) z = SafeResumeZ(Info(seg).lengthTerrain);
        }
        return new Vector4(x, y, z, w);
    }

    /// <summary>Rebuilds <see cref="listCodeTerrain"/> from the codes of the segments on screen, joined with ";".</summary>
    public string GetListCodeTerrainNow()
    {
        var parts = new string[listShowTerrain.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = Info(listShowTerrain[i]).codeTerrain;
        listCodeTerrain = string.Join(";", parts);
        return listCodeTerrain;
    }
}

/// <summary>Turns a downloaded picture (PNG or JPEG bytes) into a sprite; the host registers one where a decoder is available.</summary>
public interface IPictureDecoder
{
    Sprite? Decode(byte[] bytes, string name);
}
