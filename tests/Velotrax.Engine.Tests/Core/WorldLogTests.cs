/*
 * Shows that logs and layer names belong to a world and not to the process. Make builds a world
 * with a talking component and collects the lines its log raises. The tests then provoke messages
 * from several sources, step the worlds and check which list each line reached. One test passes
 * the same log in through the options instead, and the last looks at layer numbering.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.Core;

public class WorldLogTests
{
    /// <summary>Writes through the log its component sees, and names the world it is in.</summary>
    private sealed class Talker : Component
    {
        public string word = "";

        protected internal override void Update() => Log.Info("said " + word);
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// Step is called without a guard in the test, so the world has to catch this exception and
        /// turn it into a log line.
        /// </summary>
        protected internal override void Update() => throw new InvalidOperationException("boom in " + gameObject.name);
    }

    private static (World world, List<string> lines) Make(string name)
    {
        var world = new World();
        world.Log.Quiet = true;
        var lines = new List<string>();
        // The lock keeps appends whole should lines be raised from more than one thread. The list
        // is returned to the caller and keeps filling as the world runs.
        world.Log.LineWritten += l => { lock (lines) lines.Add(l); };
        // The word is set after the component is added, which is early enough because Update first
        // runs in a later Step.
        world.CreateObject("Talker" + name).AddComponent<Talker>().word = name;
        return (world, lines);
    }

    [Fact]
    public void TwoWorldsInOneProcessEachHearOnlyTheirOwnLines()
    {
        var (a, linesA) = Make("A");
        var (b, linesB) = Make("B");
        a.CreateObject("ThrowerA").AddComponent<Thrower>();
        // an engine warning, a failing button listener and a timed call without its method, in B only
        var button = UiFactory.CreateButton(UiFactory.CreateCanvas(b, "Canvas").transform, "ButtonB", "B", Color.white, 0, 0, 10, 10);
        button.onClick.AddListener(() => throw new InvalidOperationException("listener in B"));
        button.Invoke("NoSuchMethod", 0f);

        a.Step(1f / 60f);
        b.Step(1f / 60f);
        // The click is delivered directly, outside any step. The listener's exception must end up
        // in B's log and not reach this caller.
        button.OnPointerClick(new PointerEventData());

        Assert.Contains("said A", linesA);
        Assert.Contains(linesA, l => l.Contains("boom in ThrowerA"));
        // The patterns match B's object name, its spoken word and its listener text, so a stray
        // line from any of those sources fails the test.
        Assert.DoesNotContain(linesA, l => l.Contains(" B") || l.Contains("in B") || l.Contains("NoSuchMethod"));

        Assert.Contains("said B", linesB);
        Assert.Contains(linesB, l => l.Contains("listener in B"));
        Assert.Contains(linesB, l => l.Contains("NoSuchMethod"));
        Assert.DoesNotContain(linesB, l => l.Contains("said A") || l.Contains("ThrowerA"));
    }

    [Fact]
    public void AWorldCanShareTheLogItIsGiven()
    {
        var shared = new Log { Quiet = true };
        var lines = new List<string>();
        shared.LineWritten += lines.Add;
        var w = new World(new WorldOptions { Log = shared });
        w.CreateObject("T").AddComponent<Talker>().word = "shared";
        w.Step(1f / 60f);
        Assert.Same(shared, w.Log);
        // The whole list is compared, so a line that was written twice would fail as well.
        Assert.Equal(["said shared"], lines);
    }

    [Fact]
    public void LayerNamesBelongToTheirWorld()
    {
        var a = new World();
        var b = new World();
        // Looking up an unknown name registers it and returns its new number, so a mistyped name
        // would quietly use up a layer.
        int onlyA = a.LayerMask.NameToLayer("OnlyInA");
        int firstB = b.LayerMask.NameToLayer("FirstInB");
        // the name A took is still free in B, so B's first new name gets the same number
        Assert.Equal(onlyA, firstB);
        Assert.Equal("OnlyInA", a.LayerMask.LayerToName(onlyA));
        Assert.Equal("FirstInB", b.LayerMask.LayerToName(firstB));
        Assert.Equal(0, b.LayerMask.NameToLayer("Default"));
        var go = b.CreateObject("Thing");
        Assert.Same(b.LayerMask, go.LayerMask);
        // The layer table comes from the world, so an object without one has none to offer and
        // throws instead of returning null.
        Assert.Throws<InvalidOperationException>(() => new GameObject("Detached").LayerMask);
    }
}
