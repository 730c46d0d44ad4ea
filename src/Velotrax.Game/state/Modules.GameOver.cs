using Velotrax.Engine.Core;
using Velotrax.Game.Run;

namespace Velotrax.Game.State;

/// <summary>Which page follows a run: the new record, the mystery boxes picked up, or the results.</summary>
public enum RunResultKind
{
    newRecord = 0,
    mysteryBox = 1,
    results = 2,
}

public sealed partial class Modules
{
    /// <summary>Seconds the run's result stays on screen before the menu comes back.</summary>
    public const float GameOverShowTime = 2.0f;

    /// <summary>The run's result panel (score, coins, best), shown at the end of a run until the menu comes back.</summary>
    public GameObject? panelRunResult;

    /// <summary>Keys the next revive of this run costs: 2^<see cref="timeSaveMe"/> (1, 2, 4, …).</summary>
    public int PriceSaveMe()
    {
        if (timeSaveMe <= 0) return 1;
        // thirty revives in one run cannot be paid for anyway
        return timeSaveMe >= 30 ? int.MaxValue : 1 << timeSaveMe;
    }

    /// <summary>
    /// The revive: pays 2^<see cref="timeSaveMe"/> keys and puts the runner back on the track where it crashed,
    /// with the way ahead cleared. False, with nothing changed, when the player has too few keys.
    /// </summary>
    public bool HandleReborn()
    {
        int price = PriceSaveMe();
        if (totalKey < price) return false;
        totalKey -= price;
        SaveKey();
        var hero = mainCharacter?.GetComponent<HeroController>();
        if (hero != null && !hero.IsDestroyed) hero.HandleReborn();
        else RebornGame();
        return true;
    }

    /// <summary>
    /// The end of a run: the advert pacing point, the terrain resume point, the run's coins and a better score
    /// banked, then the page that follows: the record page after a new best, else the mystery boxes when some were
    /// picked up, else the results page. The run's counters are reset when a page goes back to the menu.
    /// </summary>
    public void HandleGameOver()
    {
        // a run is banked once: the revive dialog, the first bonus and the not-enough-keys dialog all end here
        if (showScorePlay) return;
        CheckShowAds();
        UpdateIndexRunTerrain();
        showScorePlay = true;
        totalCoin += coinPlayer;
        SaveCoin();

        RunResultKind next;
        if (scorePlayer > totalScore)
        {
            totalScore = scorePlayer;
            SaveScore();
            next = RunResultKind.newRecord;
        }
        else if (totalMysteryBox >= 1)
        {
            nextPageOpenBox = "ShowAchievement";
            next = RunResultKind.mysteryBox;
        }
        else
        {
            next = RunResultKind.results;
        }
        (World?.Log ?? Log.Process).Info($"run over: score {MathUtil.RoundToInt(scorePlayer)}, coins {coinPlayer}, next {next}");
        bool opened = next switch
        {
            RunResultKind.newRecord => Online.ScorePages.OpenHighScore(this),
            RunResultKind.mysteryBox => OpenMysteryBoxPage(),
            _ => Online.ScorePages.OpenAchievement(this),
        };
        // a scene without the pages: the menu comes back after the result's pause
        if (!opened) ShowRunResult(next);
    }

    private void ShowRunResult(RunResultKind next)
    {
        if (next == RunResultKind.mysteryBox && OpenMysteryBoxPage("ShowAchievement", containMainGame)) return;
        var panel = panelRunResult != null && !panelRunResult.IsDestroyed ? panelRunResult.GetComponent<PanelRunResult>() : null;
        if (panel != null)
        {
            panel.ShowResult(next);
            return;
        }
        var hero = mainCharacter?.GetComponent<HeroController>();
        if (hero != null && !hero.IsDestroyed && hero.gameObject.World != null)
            hero.Invoke(nameof(HeroController.ReturnToMenu), GameOverShowTime);
        else
            World?.Find(MainGameScene.MainCameraName)?.GetComponent<IMainPage>()?.ResetGame();
    }

    /// <summary>
    /// The mystery-box page after a run (after the record page, when that came first); the results page follows
    /// it. Without a box page the run's result shows on <see cref="panelRunResult"/>. False when there is neither.
    /// </summary>
    public bool OpenMysteryBoxPage()
    {
        var from = containHighScore is { activeSelf: true } ? containHighScore : containMainGame;
        if (OpenMysteryBoxPage("ShowAchievement", from)) return true;
        containHighScore?.SetActive(false);
        containMainGame?.SetActive(true);
        var panel = panelRunResult != null && !panelRunResult.IsDestroyed ? panelRunResult.GetComponent<PanelRunResult>() : null;
        if (panel == null) return false;
        panel.ShowResult(RunResultKind.mysteryBox);
        return true;
    }
}
