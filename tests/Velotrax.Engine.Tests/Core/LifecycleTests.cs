/*
 * Pins which callbacks a component receives, in what order and on which frame. Probe records its
 * callbacks as names in a list, and the tests create, hide, step and destroy objects and compare
 * that list. The cloning test uses a template outside any world, so that the template stays asleep
 * while its copies wake.
 */
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Appends a name for each callback, so both order and repetition show up in one comparison.
    /// HierarchyTests uses it too, so changing what it records affects tests there.
    /// </summary>
    internal sealed class Probe : Component
    {
        public readonly List<string> calls = new();
        public string tag = "";
        protected internal override void Awake() => calls.Add("Awake");
        protected internal override void OnEnable() => calls.Add("OnEnable");
        protected internal override void Start() => calls.Add("Start");
        protected internal override void Update() => calls.Add("Update");
        protected internal override void FixedUpdate() => calls.Add("FixedUpdate");
        protected internal override void LateUpdate() => calls.Add("LateUpdate");
        protected internal override void OnDisable() => calls.Add("OnDisable");
        protected internal override void OnDestroy() => calls.Add("OnDestroy");
    }

    [Fact]
    public void CallsArriveInTheDocumentedOrder()
    {
        var w = new World();
        var p = w.CreateObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.calls);
        w.Step(0.02f);
        // The 0.02 s step is long enough for one fixed step. Start must come before FixedUpdate,
        // so that physics code never runs on a component that has not started.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, p.calls);
        p.calls.Clear();
        p.gameObject.SetActive(false);
        // This step adds nothing to the list, because the object is inactive. OnDisable and
        // OnEnable come from the SetActive calls themselves.
        w.Step(0.02f);
        p.gameObject.SetActive(true);
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, p.calls);
        w.Step(0.02f);
        Assert.Equal(new[] { "OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate" }, p.calls); // Start only once
        p.calls.Clear();
        GameObject.Destroy(p.gameObject);
        // Destroy takes effect at once, without waiting for the end of a frame, and an active
        // component is disabled before it is destroyed.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, p.calls);
    }

    internal sealed class Spawner : Component
    {
        public Probe? spawned;
        protected internal override void Update()
        {
            // The null check keeps the second frame from spawning again, so the test follows a
            // single child through both frames.
            if (spawned == null) spawned = new GameObject(World, "child").AddComponent<Probe>();
        }
    }

    [Fact]
    public void ComponentCreatedDuringAFrameStartsOnTheNext()
    {
        var w = new World();
        var s = w.CreateObject("s").AddComponent<Spawner>();
        w.Step(0.005f);
        // The child is made in the middle of Update and wakes right away, but the running frame
        // must not give it Start, Update or LateUpdate.
        Assert.Equal(new[] { "Awake", "OnEnable" }, s.spawned!.calls);
        w.Step(0.005f);
        // No FixedUpdate is listed: two steps of 0.005 s do not add up to a fixed step.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, s.spawned.calls);
    }

    [Fact]
    public void InstantiateDeepCopiesAndRemapsReferencesIntoTheCopy()
    {
        var w = new World();
        var template = new GameObject("T");
        var child = new GameObject("Icon");
        child.transform.SetParent(template.transform, false);
        child.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        holder.target = child;
        holder.list.Add(child);
        Assert.False(template.activeInHierarchy);

        var a = GameObject.Instantiate(template, w);
        var b = GameObject.Instantiate(template, w);
        var ha = a.GetComponent<Holder>()!;
        Assert.NotSame(holder, ha);
        // The template's reference to its own child must point at the copy's child, both in the
        // field and inside the list. Left alone, changes through a copy would reach the template.
        Assert.Same(a.transform.Find("Icon")!.gameObject, ha.target);
        Assert.Same(ha.target, ha.list[0]);
        // Each copy needs a list of its own; a shared one would let one copy's additions show up
        // in the other.
        Assert.NotSame(ha.list, b.GetComponent<Holder>()!.list);
        Assert.True(ha.awake);
        Assert.False(holder.awake);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), ha.target!.transform.localPosition);
    }

    /// <summary>
    /// Holds a reference as a plain field and inside a list, the two forms the copy has to remap.
    /// The flag tells whether Awake has run.
    /// </summary>
    internal sealed class Holder : Component
    {
        public GameObject? target;
        public List<GameObject> list = new();
        public bool awake;
        protected internal override void Awake() => awake = true;
    }
}
