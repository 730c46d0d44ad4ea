using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Run;

/// <summary>
/// The run's result (score, coins, best) shown after a run, standing in for the record, mystery-box and results
/// pages that come with their own work: after <see cref="showTime"/> seconds, or a tap, the menu comes back.
/// </summary>
public sealed class PanelRunResult : GameBehaviour, IResetGameHook
{
    public Text? textTitle, textScore, textCoins, textBest, textContinue;
    /// <summary>The popping box inside the panel (its state machine opens on "TriOpen").</summary>
    public GameObject? box;
    public float showTime = Modules.GameOverShowTime;
    /// <summary>The page the run leads to, as the game-over step decided it.</summary>
    public RunResultKind resultKind = RunResultKind.results;

    /// <summary>Shows this run's result and schedules the return to the menu.</summary>
    public void ShowResult(RunResultKind kind)
    {
        var m = Modules;
        resultKind = kind;
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        var title = AllLanguages.FontA(lang);
        var body = AllLanguages.FontB(lang);
        Set(textTitle, kind == RunResultKind.newRecord ? AllLanguages.otherNewHighScore[lang] : AllLanguages.topScore[lang], title);
        Set(textScore, Number(MathUtil.RoundToInt(m.scorePlayer)), title);
        Set(textCoins, "+" + Number(m.coinPlayer) + " " + AllLanguages.playCoins[lang], body);
        Set(textBest, AllLanguages.playHighScore[lang] + ": " + Number(MathUtil.RoundToInt(m.totalScore)), body);
        Set(textContinue, AllLanguages.otherTapContinue[lang], body);
        gameObject.SetActive(true);
        UiBuilder.SetTrigger(box, "TriOpen");
        CancelInvoke(nameof(ReturnToMenu));
        Invoke(nameof(ReturnToMenu), showTime);
    }

    /// <summary>A tap on the panel: the menu at once.</summary>
    public void ButtonContinueClick()
    {
        if (!gameObject.activeSelf) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        ReturnToMenu();
    }

    /// <summary>Hides the result and brings the menu back (timed by <see cref="ShowResult"/>).</summary>
    public void ReturnToMenu()
    {
        CancelInvoke(nameof(ReturnToMenu));
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        // a run restarted meanwhile (say, by another page) keeps going
        if (Modules.statusGame != StatusGame.over) return;
        World.Find(MainGameScene.MainCameraName)?.GetComponent<IMainPage>()?.ResetGame();
    }

    void IResetGameHook.OnResetGame(Modules modules)
    {
        CancelInvoke(nameof(ReturnToMenu));
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => Modules.RemoveResetGameHook(this);

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape)) ButtonContinueClick();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? t, string value, FontRef font)
    {
        if (t == null) return;
        t.text = value;
        t.font = font;
    }
}
