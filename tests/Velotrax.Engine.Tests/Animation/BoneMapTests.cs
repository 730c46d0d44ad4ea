/*
 * Checks that a BoneMap finds transforms by name at any depth under its root, remembers them, and
 * drops a remembered one that was destroyed or moved out of the hierarchy.
 */
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Tests.Animation;

public class BoneMapTests
{
    /// <summary>
    /// Builds Hero &gt; Hips &gt; Spine &gt; ArmL, so the arm lies three levels below the root.
    /// </summary>
    private static (World w, GameObject root, Transform hips, Transform arm) Rig()
    {
        var w = new World();
        var root = w.CreateObject("Hero");
        var hips = w.CreateObject("Hips", root.transform).transform;
        var spine = w.CreateObject("Spine", hips).transform;
        var arm = w.CreateObject("ArmL", spine).transform;
        return (w, root, hips, arm);
    }

    [Fact]
    public void FindsNestedBonesAndTheRootItselfAndRemembersThem()
    {
        var (_, root, hips, arm) = Rig();
        var map = root.Bones();
        Assert.Same(map, BoneMap.For(root));
        Assert.Same(arm, map["ArmL"]);
        Assert.Same(hips, map["Hips"]);
        Assert.Same(root.transform, map["Hero"]);
        Assert.Null(map["Tail"]);
    }

    /// <summary>
    /// No Step runs between the change and the lookup, so a remembered bone has to be checked when
    /// it is read. SetParent(null) takes the new arm out of the root's tree.
    /// </summary>
    [Fact]
    public void LooksAgainWhenABoneWasReplacedOrMovedAway()
    {
        var (w, root, hips, arm) = Rig();
        var map = root.Bones();
        Assert.Same(arm, map["ArmL"]);
        GameObject.Destroy(arm.gameObject);
        var newArm = w.CreateObject("ArmL", hips).transform;
        Assert.Same(newArm, map["ArmL"]);

        newArm.SetParent(null);
        Assert.Null(map["ArmL"]);
    }

    /// <summary>
    /// A miss may be remembered for some lookups, so the loop allows up to 40 before the test
    /// fails.
    /// </summary>
    [Fact]
    public void AMissingBoneIsFoundOnceItAppearsAfterAFewLookups()
    {
        var (w, root, hips, _) = Rig();
        var map = root.Bones();
        Assert.Null(map["Skis"]);
        var skis = w.CreateObject("Skis", hips).transform;
        Transform? found = null;
        for (int i = 0; i < 40 && found == null; i++) found = map["Skis"];
        Assert.Same(skis, found);
        map.Invalidate();
        Assert.Same(skis, map["Skis"]);
    }

    [Fact]
    public void SettersMoveOnlyBonesThatExist()
    {
        var (_, root, _, arm) = Rig();
        var map = root.Bones();
        map.SetLocalEuler("ArmL", 0, 0, 90);
        map.SetLocalPosition("Nothing", System.Numerics.Vector3.One); // no bone: no effect, no error
        Assert.Equal(90f, arm.localEulerAngles.Z, 3);
    }
}
