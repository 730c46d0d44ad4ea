using Velotrax.Engine.Core;
using Velotrax.Game.Run;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>Seconds the run's result stays on screen before the menu comes back.</summary>
    public const float GameOverShowTime = 2.0f;

    /// <summary>
    /// The end of a run. The revive offer and the results pages come with the game-over work; until then the
    /// run's coins and best score are banked, the result stays on the in-run display for
    /// <see cref="GameOverShowTime"/> seconds, and the main page goes back to the menu (its <c>ResetGame</c>).
    /// </summary>
    public void HandleGameOver()
    {
        if (scorePlayer > totalScore)
        {
            totalScore = scorePlayer;
            SaveScore();
        }
        totalCoin += coinPlayer;
        SaveCoin();
        Log.Info($"run over: score {MathUtil.RoundToInt(scorePlayer)}, coins {coinPlayer}");
        var hero = mainCharacter?.GetComponent<HeroController>();
        if (hero != null && !hero.IsDestroyed && hero.gameObject.World != null)
            hero.Invoke(nameof(HeroController.ReturnToMenu), GameOverShowTime);
        else
            World?.Find("Main Camera")?.SendMessage("ResetGame");
    }
}
