/*
 * Pins down when behaviours receive their entry points, when destruction takes effect, what a copy
 * shares with its template, and which objects lookups can see. The timing tests copy a template
 * carrying a Probe, which writes each call into a log the test holds, and compare that log with an
 * exact sequence. The copying tests fill Holder or Collections with references and check that the
 * copy's references lead into the copy. Frames are advanced by hand through the runtime, so
 * nothing ticks between a test's own steps.
 */
using Hordeline.Engine;

namespace Hordeline.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>A log shared by copies (copies get their own lists, so it is not a list itself).</summary>
    private sealed class EventLog : List<string>;

    /// <summary>Writes every entry point it receives into a shared log.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Template replaces this with the test's log before copying. The tests rely on copies
        /// still writing to that same instance, unlike plain list fields, which each copy gets
        /// anew.
        /// </summary>
        public EventLog Log = new();
        /// <summary>
        /// Prefixes each entry, so one log can tell two objects apart, as with "a.Update" and
        /// "b.OnDisable". It is read at the time of the call, so a later change shows in later
        /// entries.
        /// </summary>
        public string Tag = "";

        private void Write(string what) => Log.Add($"{Tag}.{what}");

        protected override void Awake() => Write("Awake");
        protected override void OnEnable() => Write("OnEnable");
        protected override void Start() => Write("Start");
        protected override void Update() => Write("Update");
        protected override void FixedUpdate() => Write("FixedUpdate");
        protected override void LateUpdate() => Write("LateUpdate");
        protected override void OnDisable() => Write("OnDisable");
        protected override void OnDestroy() => Write("OnDestroy");
    }

    /// <summary>
    /// Builds the object with a plain constructor instead of through a scene, which makes it a
    /// template: adding the Probe runs none of its entry points. The log therefore stays empty
    /// until the template is instantiated, and the exact sequences below depend on that.
    /// </summary>
    private static GameObject Template(EventLog log, string tag = "p")
    {
        var t = new GameObject("unit");
        var p = t.AddComponent<Probe>();
        p.Log = log;
        p.Tag = tag;
        return t;
    }

    [Fact]
    public void CreationRunsInsideInstantiateAndFirstRunPrecedesTheFirstFrameTick()
    {
        using var rt = TestRuntime.Create();
        var log = new EventLog();
        var go = rt.Scene.Instantiate(Template(log));
        log.Add("after Instantiate");
        go.GetComponent<Probe>()!.Tag = "q"; // fields set between creation and first run stick
        rt.Step(TestRuntime.Frame);

        // One step gives the whole order: Start first, then the fixed tick, Update and LateUpdate.
        // The switch from "p" to "q" shows that Awake and OnEnable ran before Instantiate
        // returned, while Start waited for the step.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "after Instantiate", "q.Start", "q.FixedUpdate", "q.Update", "q.LateUpdate" }, log);
    }

    [Fact]
    public void ChildOfInactiveParentWakesOnlyWhenTheParentIsActivated()
    {
        using var rt = TestRuntime.Create();
        var log = new EventLog();
        var parent = rt.Scene.CreateObject("parent");
        parent.SetActive(false);
        // The copy is active in itself, but its parent is not, so even Awake is held back.
        var child = rt.Scene.Instantiate(Template(log), parent.transform);

        rt.Frames(2);
        Assert.Empty(log);
        Assert.False(child.activeInHierarchy);

        // Awake and OnEnable run inside this call, before any frame passes. Start still waits for
        // the next step, which is why it is the third entry.
        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, log);
        rt.Step(TestRuntime.Frame);
        Assert.Equal("p.Start", log[2]);
    }

    [Fact]
    public void ActivationChangesCallEnableAndDisableEachTimeButCreationOnce()
    {
        using var rt = TestRuntime.Create();
        var log = new EventLog();
        var go = rt.Scene.Instantiate(Template(log));
        rt.Step(TestRuntime.Frame);
        // Drops the creation entries and first ticks, so the log holds only what the activation
        // changes cause.
        log.Clear();

        go.SetActive(false);
        // A step while the object is inactive must add nothing; any tick would appear between the
        // first OnDisable and OnEnable.
        rt.Step(TestRuntime.Frame);
        go.SetActive(true);
        var probe = go.GetComponent<Probe>()!;
        probe.enabled = false;
        probe.enabled = true;

        // The first pair comes from switching the object, the second from switching the component.
        // Neither repeats Awake, and Start is absent because no step follows.
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.OnDisable", "p.OnEnable" }, log);
    }

    [Fact]
    public void DisabledBehaviourGetsNoTicksAndStartsOnlyWhenEnabled()
    {
        using var rt = TestRuntime.Create();
        var log = new EventLog();
        var template = Template(log);
        // The disabled flag is carried into the copy. Awake depends on the object being active and
        // not on this flag, so it is the sole entry after three frames.
        template.GetComponent<Probe>()!.enabled = false;
        var go = rt.Scene.Instantiate(template);
        rt.Frames(3);
        Assert.Equal(new[] { "p.Awake" }, log);

        go.GetComponent<Probe>()!.enabled = true;
        // Start was not used up while the component was disabled; it runs now, ahead of the first
        // ticks.
        rt.Step(TestRuntime.Frame);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, log);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndImmediateAtOnce()
    {
        using var rt = TestRuntime.Create();
        var log = new EventLog();
        var a = rt.Scene.Instantiate(Template(log, "a"));
        var b = rt.Scene.Instantiate(Template(log, "b"));
        rt.Step(TestRuntime.Frame);
        log.Clear();

        // Only schedules the removal: the object is not yet destroyed on the next line and still
        // receives the full following frame before OnDisable and OnDestroy.
        rt.Scene.Destroy(a);
        Assert.False(a.IsDestroyed);
        // Runs OnDisable and OnDestroy before returning, so the log already holds both of b's
        // entries and none of a's.
        rt.Scene.DestroyImmediate(b);
        Assert.True(b.IsDestroyed);
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, log);

        log.Clear();
        rt.Step(TestRuntime.Frame);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, log);
        Assert.True(a.IsDestroyed);
        Assert.False(a.IsAlive());
        Assert.DoesNotContain(a, rt.Scene.Roots);
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        using var rt = TestRuntime.Create();
        var go = rt.Scene.CreateObject("fx");
        rt.Scene.Destroy(go, 0.5f);
        // At 60 frames a second the half-second delay ends around frame 30. Checking after 29
        // frames (about 0.483 s) and after 31 (about 0.517 s) brackets it without depending on how
        // the exact boundary rounds.
        rt.Frames(29);
        Assert.False(go.IsDestroyed);
        rt.Frames(2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void InstantiatedCopiesPointAtTheirOwnPartsAndOwnLists()
    {
        using var rt = TestRuntime.Create();
        var template = new GameObject("zombie");
        var hip = new GameObject("hip");
        hip.transform.SetParent(template.transform);
        var holder = template.AddComponent<Holder>();
        holder.hip = hip.transform;
        // The list holds a child and the template's own root, so both kinds of reference must be
        // redirected. After the copy, index 1 has to be the copy's root transform.
        holder.parts = new List<Transform> { hip.transform, template.transform };
        holder.self = holder;

        var copy = rt.Scene.Instantiate(template).GetComponent<Holder>()!;
        // Grows the copy's list alone; the template's count staying at 2 proves the two lists are
        // separate.
        copy.parts.Add(copy.transform);

        Assert.Same(copy.transform.Find("hip"), copy.hip);
        Assert.Same(copy, copy.self);
        Assert.Equal(2, holder.parts.Count);
        Assert.Same(copy.transform, copy.parts[1]);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void ACopyMadeAheadIsPlacedAsANewCopyWouldBeAndOnlyOnce()
    {
        using var rt = TestRuntime.Create();
        var log = new EventLog();
        var template = Template(log);
        var hip = new GameObject("hip");
        hip.transform.SetParent(template.transform);
        var holder = template.AddComponent<Holder>();
        holder.hip = hip.transform;
        holder.parts = new List<Transform> { hip.transform, template.transform };
        holder.self = holder;

        // Makes the copy's parts before it has a place in a scene. Instantiate then places it, and
        // the result must meet the same reference rules as an ordinary copy.
        var prepared = PreparedCopy.Start(template);
        var sleeping = rt.Scene.CreateObject("sleeping");
        // An inactive parent holds back Awake, so the empty log shows that neither preparing nor
        // placing the copy ran an entry point. Activating the parent later produces them once.
        sleeping.SetActive(false);
        var copy = rt.Scene.Instantiate(prepared, sleeping.transform);

        Assert.True(prepared.IsReady);
        Assert.Empty(log);
        var parts = copy.GetComponent<Holder>()!;
        Assert.Same(copy.transform.Find("hip"), parts.hip);
        Assert.Same(parts, parts.self);
        Assert.NotSame(holder.parts, parts.parts);
        Assert.Same(copy.transform, parts.parts[1]);
        Assert.Same(sleeping.transform, copy.transform.parent);
        sleeping.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, log);

        // A prepared copy is used up by its first placement, so a second one is refused rather
        // than putting the same object in the scene twice.
        Assert.Throws<InvalidOperationException>(() => rt.Scene.Instantiate(prepared, null));
        // Only a template can be prepared; an object already living in a scene is refused.
        Assert.Throws<ArgumentException>(() => PreparedCopy.Start(copy));
        // Redirecting references must happen in the copy alone, so the template's field still has
        // to point at its own hip.
        Assert.Same(hip.transform, holder.hip);
        Assert.True(template.IsTemplate);
    }

    /// <summary>
    /// Offers three shapes of reference to copy: a child's transform, a list of transforms, and the
    /// component itself.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? hip;
        public List<Transform> parts = new();
        public Holder? self;
    }

    [Fact]
    public void EveryKindOfCollectionIsTheCopysOwnAndPointsIntoTheCopy()
    {
        using var rt = TestRuntime.Create();
        var template = new GameObject("zombie");
        var hip = new GameObject("hip");
        hip.transform.SetParent(template.transform);
        // Not part of the template's hierarchy, so there is no counterpart in the copy. References
        // to it must come through unchanged, while those to the hip are redirected.
        var outside = new GameObject("outside");
        var kinds = template.AddComponent<Collections>();
        // The null in the middle checks that empty slots keep their position instead of being
        // dropped or shifting the entries after them.
        kinds.bones = [hip.transform, null, outside.transform];
        kinds.weights = [1f, 2f];
        kinds.objects = [hip, null, outside];
        kinds.counts = [3, 4];
        kinds.names = ["a", "b"];
        // Lists within lists need copying at both levels: sharing an inner list would let a change
        // in the copy reach the template.
        kinds.groups = [[hip.transform], [template.transform]];
        // Elements typed as object are treated by what they hold: the hip is redirected to the
        // copy's hip, while the text and the boxed number keep their values.
        kinds.anything = [hip, "text", 5];
        kinds.label = "walker";

        var copy = rt.Scene.Instantiate(template).GetComponent<Collections>()!;
        var copyHip = copy.transform.Find("hip")!;

        Assert.NotSame(kinds.bones, copy.bones);
        Assert.Equal(new Transform?[] { copyHip, null, outside.transform }, copy.bones);
        Assert.NotSame(kinds.weights, copy.weights);
        Assert.Equal(new[] { 1f, 2f }, copy.weights);
        Assert.NotSame(kinds.objects, copy.objects);
        Assert.Equal(new GameObject?[] { copyHip.gameObject, null, outside }, copy.objects);
        Assert.NotSame(kinds.counts, copy.counts);
        Assert.Equal(new[] { 3, 4 }, copy.counts);
        Assert.NotSame(kinds.names, copy.names);
        Assert.Equal(new[] { "a", "b" }, copy.names);
        Assert.NotSame(kinds.groups[0], copy.groups[0]);
        Assert.Same(copyHip, copy.groups[0][0]);
        Assert.Same(copy.transform, copy.groups[1][0]);
        Assert.Equal(new object[] { copyHip.gameObject, "text", 5 }, copy.anything);
        // A string cannot be changed, so sharing the instance is harmless and no copy is expected.
        Assert.Same("walker", copy.label);
        // The template keeps its own.
        Assert.Same(hip.transform, kinds.bones[0]);
        Assert.Same(hip, kinds.objects[0]);
        Assert.Same(hip.transform, kinds.groups[0][0]);
    }

    /// <summary>
    /// One field for each collection shape under test: arrays and lists, of references and plain
    /// values, nested and mixed. A new kind of collection needs a field here plus a value and
    /// checks in the test above.
    /// </summary>
    private sealed class Collections : Behaviour
    {
        public Transform?[] bones = [];
        public float[] weights = [];
        public List<GameObject?> objects = new();
        public List<int> counts = new();
        public List<string> names = new();
        public List<List<Transform>> groups = new();
        public List<object> anything = new();
        public string label = "";
    }

    [Fact]
    public void LookupsFindComponentsUpAndDownAndSkipInactiveUnlessAsked()
    {
        using var rt = TestRuntime.Create();
        var root = rt.Scene.CreateObject("root");
        var mid = rt.Scene.CreateObject("mid", root.transform);
        var leaf = rt.Scene.CreateObject("leaf", mid.transform);
        var probe = leaf.AddComponent<Probe>();
        // Switching off the middle object also makes the leaf inactive in the hierarchy, although
        // the leaf's own flag is untouched.
        mid.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        // The upward search begins at the leaf itself and finds its probe without asking for
        // inactive objects.
        Assert.Same(probe, leaf.GetComponentInParent<Probe>());
        // A path from a transform starts at its children, so it leaves out "root"; the scene-wide
        // Find below needs the root's name first.
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
        Assert.Null(rt.Scene.FindObjectOfType<Probe>());
        mid.SetActive(true);
        Assert.Same(probe, rt.Scene.FindObjectOfType<Probe>());
        Assert.Same(leaf, rt.Scene.Find("root/mid/leaf"));
    }
}
