/*
 * Checks the models that power-ups hang on the runner: that each sits on its own mount, and that
 * it goes when the item ends, is cleaned up or is replaced by a fall. The tests look models up by
 * name through Attached, which gives both the model and its mount, and compare them with the
 * runner's look and the multipliers.
 */
using System.Numerics;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class PowerItemModelTests
{
    [Theory]
    [InlineData(TypeItems.sneaker, "ShoeLeft", "MountShoeLeft")]
    [InlineData(TypeItems.sneaker, "ShoeRight", "MountShoeRight")]
    [InlineData(TypeItems.magnet, "Magnet", "MountMagnet")]
    [InlineData(TypeItems.jetpack, "Rocket", "MountRocket")]
    [InlineData(TypeItems.hoverbike, "Cable", "MountCable")]
    [InlineData(TypeItems.hoverboard, "Skis", "MountSkis")]
    public void TestAPowerUpsModelHangsOnItsMountAndGoesWhenItEnds(TypeItems kind, string model, string mount)
    {
        var p = new PowerTestWorld();
        p.m.timeUseRocket = p.m.timeUseCable = new Vector2(1f, 1f);
        // The hoverboard starts from stock through UseSkis, the others through the item function.
        // The sneakers have two rows because they bring two models.
        if (kind == TypeItems.hoverboard) p.hero.UseSkis();
        else p.hero.RunFunctionItem(kind, 0f, false);

        var (item, parent) = p.Attached(model);
        Assert.NotNull(item);
        Assert.Equal(mount, parent);
        Assert.True(item!.activeInHierarchy);

        // the timed ones end with their panel, the flights at the top once theirs is gone
        p.hero.RemoveProgress(kind);
        // The frame count is ignored, as a model may already be gone; the assert below decides.
        // The limit of 6 s leaves time for a flight to climb first.
        p.StepUntil(() => p.Attached(model).item == null, 60 * 6);
        Assert.Null(p.Attached(model).item);
    }

    [Fact]
    public void TestTheReviveCleanUpTakesOffEveryModelAndTheMultipliersPart()
    {
        var p = new PowerTestWorld();
        p.hero.RunFunctionItem(TypeItems.scoreBooster, 0f, true);
        p.hero.UseSkis();
        p.hero.RunFunctionItem(TypeItems.sneaker, 0f, false);
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        p.hero.RunFunctionItem(TypeItems.xpoint, 0f, false);
        p.hero.RunFunctionItem(TypeItems.jetpack, 0f, false);
        // The booster and the xpoint together give 2 x 2 = 4. The clean-up must bring this down to
        // 2, not to 1.
        Assert.Equal(4, p.m.xPointPlayer);

        p.hero.ResetItemUse();

        foreach (var name in new[] { "Skis", "ShoeLeft", "ShoeRight", "Magnet", "Rocket", "Cable", "Parasol" })
            Assert.Null(p.Attached(name).item);
        Assert.Equal(2, p.m.xPointPlayer);
        Assert.Equal("2x", p.xPointText.text);
        // The clean-up comes in mid-flight, so the collider is still widened and has to be reset
        // as well.
        Assert.Equal(p.hero.originScaleX, p.hero.myCollider!.transform.localScale.X);
    }

    [Fact]
    public void TestAFlightEndingOnTheGroundBringsBackTheLookWithoutIt()
    {
        var p = new PowerTestWorld();
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        p.hero.RunFunctionItem(TypeItems.jetpack, 0f, false);
        Assert.Equal(TypeAniRun.runRocketMagnet, p.hero.typeAniRun);

        p.hero.RemoveRocketItem(true);

        // The look drops the rocket at once and keeps the magnet, while the clip playing now is
        // still the fall.
        Assert.Equal(TypeAniRun.runMagnet, p.hero.typeAniRun);
        Assert.Equal(TypeAniRun.fallRocket, p.hero.mesAniRunNow);
        Assert.Equal(1f, p.m.speedAddMoreUse);
    }
}
