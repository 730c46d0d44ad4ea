/*
 * Checks that a spare board on the hero is shown only while no board hangs on the mount bone and
 * the stock is above zero. Each test builds the hero, bone and spare, links them to the component
 * and runs physics steps before reading whether the spare is active.
 */
using Velotrax.Game.Run.Display;

namespace Velotrax.Game.Tests.Run.Display;

public class CheckUseSkisTests
{
    [Theory]
    [InlineData(false, 3, true)]
    [InlineData(false, 0, false)]
    [InlineData(true, 3, false)]
    [InlineData(true, 0, false)]
    public void TestStandByBoardShownOnlyWithoutBoardAndWithStock(bool boardAttached, int totalSkis, bool shown)
    {
        var w = new DisplayTestWorld();
        w.modules.totalSkis = totalSkis;
        var hero = w.Create("Hero");
        var bone = w.Create("MountSkis", hero);
        if (boardAttached) w.Create("Skis", bone);
        var standBy = w.Create("SkisStandBy", hero);
        // Starts from the opposite of the expected state, so the check passes only if the
        // component really switches the object.
        standBy.SetActive(!shown);
        var check = hero.AddComponent<CheckUseSkis>();
        check.boneControllSkis = bone;
        check.meshShowSkis = standBy;

        w.PhysicsSteps(2);
        Assert.Equal(shown, standBy.activeSelf);
    }

    [Fact]
    public void TestFollowsTheBoardComingAndGoing()
    {
        var w = new DisplayTestWorld();
        w.modules.totalSkis = 1;
        var hero = w.Create("Hero");
        var bone = w.Create("MountSkis", hero);
        var standBy = w.Create("SkisStandBy", hero);
        var check = hero.AddComponent<CheckUseSkis>();
        check.boneControllSkis = bone;
        check.meshShowSkis = standBy;
        w.PhysicsSteps(2);
        Assert.True(standBy.activeSelf);

        var board = w.Create("Skis", bone);
        w.PhysicsSteps(1);
        Assert.False(standBy.activeSelf);

        Velotrax.Engine.Core.GameObject.Destroy(board);
        w.PhysicsSteps(2);
        Assert.True(standBy.activeSelf);

        // The bone is still empty here, so the stock falling to zero is the only thing that can
        // hide the spare.
        w.modules.totalSkis = 0;
        w.PhysicsSteps(1);
        Assert.False(standBy.activeSelf);
    }
}
