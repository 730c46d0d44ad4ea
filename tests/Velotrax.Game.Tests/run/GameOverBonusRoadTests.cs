using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Run;

/// <summary>The bonus road: the leap into it, the run on it and every way off it back to the normal track.</summary>
public class GameOverBonusRoadTests
{
    public enum Exit { Fell = 0, Crashed = 1, PrizeBox = 2 }

    [Theory]
    [InlineData(Exit.Fell, TypeAniRun.fallNormal)]
    [InlineData(Exit.Crashed, TypeAniRun.dieBack)]
    [InlineData(Exit.PrizeBox, TypeAniRun.idleMenu)]
    public void TestLeavingTheBonusRoadDropsTheRunnerOntoTheNormalTrackAndTheRunGoesOn(Exit exit, TypeAniRun pose)
    {
        using var r = new GameOverRig();
        var m = r.m;
        var hero = r.hero;
        (m.useBonus, m.allowUseHoverbike, m.runAffterDownBonus, m.distanceEnemy) = (true, false, false, 2);
        switch (exit)
        {
            case Exit.Fell:
                r.w.runner.transform.position = new Vector3(0f, -6f, 0f);
                r.Step();
                break;
            case Exit.Crashed:
                hero.ColliderWithBarrier(TypeFalling.front);
                break;
            case Exit.PrizeBox:
                hero.RunFunctionItem(TypeItems.boxBonus, 0f, false);
                break;
        }

        Assert.Equal(StatusGame.bonusEffect, m.statusGame);
        Assert.True(hero.overBonusRoad);
        Assert.Equal(pose, hero.mesAniRunNow);
        var panel = m.panelBGEffectBonus!;
        Assert.True(panel.activeSelf);
        // a second way off while leaving changes nothing
        hero.SetDownBonusRoad(exit == Exit.PrizeBox ? 1 : 2);
        Assert.Equal(pose, hero.mesAniRunNow);

        // once the screen is covered the runner drops from the hoverbike height onto the normal track
        Assert.True(r.w.StepUntil(() => !m.useBonus, 120) > 0, "never left the bonus road");
        Assert.Equal(HeroController.BGEffectBonusRoadShow, panel.GetComponent<Animator>()!.GetCurrentStateName());
        Assert.Equal(20f, hero.jumpCableHeight);
        Assert.Equal(new Vector3(0f, 20f, 0f), r.w.Position);
        Assert.Equal(StatusGame.play, m.statusGame);
        Assert.False(hero.overBonusRoad);
        Assert.True(m.runAffterDownBonus);
        Assert.True(m.allowUseHoverbike);
        Assert.True(hero.checkFalling);

        Assert.True(r.w.StepUntil(() => !hero.checkFalling && hero.statusHero == StatusHero.run, 240) > 0, "no landing");
        Assert.Equal(0f, r.w.Position.Y, 1);
        Assert.Equal(StatusGame.play, m.statusGame);
        Assert.False(hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
        r.StepSeconds(1f);
        Assert.False(panel.activeSelf);
        Assert.Equal(StatusGame.play, m.statusGame);
    }

    [Fact]
    public void TestTheBonusRoadInTheGameFromThePickupBackToTheNormalScene()
    {
        using var g = new HeadlessGame(beforeFirstFrame: m => m.gameGuide = "NO");
        g.StartRun();
        g.Seconds(0.5f);
        var m = g.M;
        var hero = g.Hero!;
        var terrain = g.World.Find(MainGameScene.MainCameraName)!.GetComponent<TerrainController>()!;
        int normal = terrain.indexScenesNow;

        hero.RunFunctionItem(TypeItems.roadBonus, 0f, false);
        Assert.Equal(StatusGame.bonusEffect, m.statusGame);

        // at the top of the leap, under the covered screen, the runner hides and the bonus scene is laid
        Assert.True(g.Until(() => hero.hideMeshBonus, 3f), "the runner was never hidden at the top");
        Assert.Contains(terrain.indexScenesNow, terrain.listIndexScenesBonus);
        Assert.Equal(-1, terrain.runFront);
        Assert.Equal(hero.jumpBonusHeight, hero.transform.position.Y);
        Assert.False(hero.myCollider!.activeSelf);
        g.Seconds(1f);
        Assert.Equal(hero.jumpBonusHeight, hero.transform.position.Y);
        Assert.Equal(StatusGame.bonusEffect, m.statusGame);

        // the bonus scene reaches the runner: the banner shows and the runner drops onto the bonus road
        Assert.True(g.Until(() => m.statusGame == StatusGame.play, 10f), "the bonus road never started");
        Assert.True(m.useBonus);
        Assert.False(hero.hideMeshBonus);
        Assert.True(hero.myCollider.activeSelf);
        Assert.True(m.panelTextEffectBonus!.activeSelf);
        var words = m.panelTextEffectBonus.transform.GetChild(1);
        Assert.Equal("BONUS", words.GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Equal("ROAD", words.GetChild(1).gameObject.GetComponent<Text>()!.text);
        Assert.True(g.Until(() => hero.doneJumpHero && !hero.mesStartJump && !hero.checkFalling, 3f), "no landing on the bonus road");
        Assert.Equal(StatusGame.play, m.statusGame);
        Assert.True(m.useBonus);

        // a crash there ends the bonus road, not the run
        hero.ColliderWithBarrier(TypeFalling.front);
        Assert.True(g.Until(() => !m.useBonus, 3f), "never left the bonus road");
        Assert.Equal(normal, terrain.indexScenesNow);
        Assert.Equal(1, terrain.runFront);
        Assert.Equal(20f, hero.transform.position.Y, 1);
        Assert.True(hero.checkFalling);
        Assert.Equal(StatusGame.play, m.statusGame);
        Assert.False(hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
        // (where it lands depends on the segment laid there; the landing itself is in the test above)
    }
}
