/*
 * Exercises the object tree: how transforms combine down it, how objects move between parents, and
 * how activity, paths and world membership follow from the parent chain. Objects are made either
 * inside a world or detached and parented into one later, which is when their components wake. The
 * last test runs two worlds side by side to show that neither frames nor random numbers leak
 * between them. Lifecycle effects are read from the call list of the Probe component in
 * LifecycleTests.
 */
using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Tests.Core;

public class HierarchyTests
{
    private static void Near(Vector3 a, Vector3 b) => Assert.True(Vector3.Distance(a, b) < 1e-4f, $"{a} != {b}");

    [Fact]
    public void WorldPositionComposesParentTranslationRotationAndScale()
    {
        var w = new World();
        var p = w.CreateObject("p");
        p.transform.localPosition = new Vector3(10, 0, 0);
        p.transform.localEulerAngles = new Vector3(0, 90, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        var c = w.CreateObject("c", p.transform);
        c.transform.localPosition = new Vector3(0, 0, 1);
        // Scale applies first, then rotation, then translation: (0, 0, 1) becomes (0, 0, 2), the
        // 90 degree turn about Y takes it to (2, 0, 0), and adding (10, 0, 0) gives (12, 0, 0).
        Near(new Vector3(12, 0, 0), c.transform.position);
        p.transform.localPosition = new Vector3(0, 5, 0);
        // The child's position was already read once, so a cached world value must be dropped when
        // the parent moves.
        Near(new Vector3(2, 5, 0), c.transform.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentKeepsWorldOrLocalValues(bool keepWorld)
    {
        var w = new World();
        var a = w.CreateObject("a");
        a.transform.localPosition = new Vector3(1, 2, 3);
        var b = w.CreateObject("b");
        b.transform.localPosition = new Vector3(-5, 0, 0);
        b.transform.localEulerAngles = new Vector3(0, 180, 0);
        var c = w.CreateObject("c", a.transform);
        c.transform.localPosition = new Vector3(1, 0, 0);
        var before = c.transform.position;
        c.transform.SetParent(b.transform, keepWorld);
        // The world position before the move is (2, 2, 3). Under b, which is turned by 180
        // degrees, the local position must change to (-7, 2, -3) to keep it.
        if (keepWorld) Near(before, c.transform.position);
        else Near(new Vector3(1, 0, 0), c.transform.localPosition);
        Assert.Same(b.transform, c.transform.parent);
        Assert.Single(b.transform.Children);
        Assert.Empty(a.transform.Children);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 45)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // A quaternion and its negative are the same rotation, hence the absolute dot product.
        // Angles are not compared, since several triples can describe one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void ActiveInHierarchyFollowsAncestorsAndFindUsesPaths()
    {
        var w = new World();
        var root = w.CreateObject("Canvas");
        var menu = w.CreateObject("Menu", root.transform);
        var button = w.CreateObject("ButtonPlay", menu.transform);
        Assert.Same(button, w.Find("Canvas/Menu/ButtonPlay"));
        menu.SetActive(false);
        // The object's own flag stays set when an ancestor is hidden, which is why showing the
        // menu again brings the button back without touching it.
        Assert.True(button.activeSelf);
        Assert.False(button.activeInHierarchy);
        menu.SetActive(true);
        Assert.True(button.activeInHierarchy);
        Assert.Null(w.Find("Canvas/Nope"));
        Assert.Equal("Canvas/Menu/ButtonPlay", button.Path);
    }

    [Fact]
    public void DetachedTemplateJoinsTheWorldWhenParentedUnderIt()
    {
        var w = new World();
        var holder = w.CreateObject("holder");
        var template = new GameObject("tmpl");
        var probe = template.AddComponent<LifecycleTests.Probe>();
        // Without a world a component is attached but not woken; Awake and OnEnable arrive during
        // SetParent, with no step needed.
        Assert.Empty(probe.calls);
        template.transform.SetParent(holder.transform, false);
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.calls);
        Assert.Same(w, template.World);
    }

    [Fact]
    public void TwoWorldsTickIndependently()
    {
        var a = new World(new WorldOptions { Seed = 5 });
        var b = new World(new WorldOptions { Seed = 5 });
        var pa = a.CreateObject("x").AddComponent<LifecycleTests.Probe>();
        var pb = b.CreateObject("x").AddComponent<LifecycleTests.Probe>();
        a.Step(0.02f); a.Step(0.02f);
        b.Step(0.02f);
        Assert.Equal(2, pa.calls.Count(c => c == "Update"));
        Assert.Equal(1, pb.calls.Count(c => c == "Update"));
        // World a has stepped twice and b once, yet both give the same first value: each owns a
        // generator started from its seed, and stepping these objects draws nothing from it.
        Assert.Equal(a.Random.value, b.Random.value);
    }
}
