using Velotrax.Engine.Core;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Host;

/// <summary>
/// Adds to the dump what the game shows and where the runner is: "shown" (the active pages, layers and dialogs
/// in a fixed order), "runner" (lane, x, y, statusHero, typeAniRun, rolling, clip), "chaser" (x, y, z, visible,
/// state), "hud" (the score and coin texts as shown) and "timeScale".
/// </summary>
public sealed class RunReporter(World world, Modules modules) : IStateReporter
{
    public void Report(IDictionary<string, object?> into)
    {
        into["shown"] = Shown();
        into["timeScale"] = world.Time.timeScale;
        // the texts as the player reads them on screen
        into["hud"] = new SortedDictionary<string, object?>(StringComparer.Ordinal)
        {
            ["coinText"] = TextOf(modules.textCoinPlay),
            ["scoreText"] = TextOf(modules.textScorePlay),
        };
        var chaser = modules.MainPage?.createEnemyLeft?.GetComponent<Chaser.EnemyController>();
        if (chaser == null || chaser.IsDestroyed) into["chaser"] = null;
        else
        {
            var c = chaser.transform.position;
            into["chaser"] = new SortedDictionary<string, object?>(StringComparer.Ordinal)
            {
                ["state"] = chaser.mesRunAniNow,
                ["visible"] = chaser.IsVisible,
                ["x"] = c.X,
                ["y"] = c.Y,
                ["z"] = c.Z,
            };
        }
        var hero = modules.mainCharacter?.GetComponent<HeroController>();
        if (hero == null || hero.IsDestroyed)
        {
            into["runner"] = null;
            return;
        }
        var p = hero.transform.position;
        into["runner"] = new SortedDictionary<string, object?>(StringComparer.Ordinal)
        {
            ["lane"] = hero.numberLaneNew,
            ["x"] = p.X,
            ["y"] = p.Y,
            ["statusHero"] = hero.statusHero,
            ["typeAniRun"] = hero.typeAniRun,
            ["rolling"] = hero.isDown,
            ["clip"] = hero.mesAniRunNow,
        };
    }

    private static string? TextOf(GameObject? owner) =>
        owner == null || owner.IsDestroyed ? null : owner.GetComponent<Velotrax.Engine.UI.Text>()?.text;

    /// <summary>Names of the pages, layers and dialogs shown now.</summary>
    public List<string> Shown()
    {
        var list = new List<string>();
        var page = modules.MainPage;
        if (page == null) return list;
        foreach (var go in MainGameScene.PagesAndDialogs(page))
            if (go != null && !go.IsDestroyed && go.activeInHierarchy) list.Add(go.name);
        return list;
    }
}
