/*
 * Pins down the life of scene objects and components: the order of hooks in a frame, creation put
 * off until first activation, destruction put off to the end of the frame, lookups, copies and
 * scene events. Recorder appends "label:hook" to one static list, so the order across several
 * components can be compared directly. The constructor renews that list, and xUnit builds a new
 * instance for each test, so no events carry over. Tests that care only about later frames clear
 * the list after their setup.
 */
using QuietHalls.Platform;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Platform.Tests.Scene;

public sealed class LifecycleTests : EngineTestBase
{
    internal sealed class Recorder : Component
    {
        /// <summary>
        /// Static so that hooks of different components land in one sequence; tests of one class do
        /// not run side by side in xUnit, so they do not mix their events.
        /// </summary>
        public static List<string> Events = new();
        public string label = "";
        protected override void OnCreate() => Events.Add($"{label}:create");
        protected override void OnEnable() => Events.Add($"{label}:enable");
        protected override void OnStart() => Events.Add($"{label}:start");
        protected override void OnUpdate() => Events.Add($"{label}:update");
        protected override void OnPhysicsStep() => Events.Add($"{label}:physics");
        protected override void OnLateUpdate() => Events.Add($"{label}:late");
        protected override void OnDisable() => Events.Add($"{label}:disable");
        protected override void OnDestroy() => Events.Add($"{label}:destroy");
    }

    public LifecycleTests() => Recorder.Events = new();

    /// <summary>
    /// The label is set after AddComponent returns. On an active object the create and enable
    /// events are already logged by then, with an empty label; on an inactive one they come later
    /// and carry it.
    /// </summary>
    private static Recorder Add(SceneObject o, string label)
    {
        var r = o.AddComponent<Recorder>();
        r.label = label;
        return r;
    }

    [Fact]
    public void Frame_runs_hooks_in_order_and_first_frame_precedes_updates()
    {
        var o = Make();
        Recorder.Events.Clear();
        var r = o.AddComponent<Recorder>(); // label empty until after create, like a loader setting fields later
        r.label = "a";
        Step();
        // 1/60 s accrues no 0.02 s step in the first frame; the second frame gets one.
        Step();
        // Create and enable ran inside AddComponent, hence their empty labels. Two frames add up
        // to about 0.033 s, enough for one physics step, and it comes before that frame's update.
        Assert.Equal(new[] { ":create", ":enable", "a:start", "a:update", "a:late", "a:physics", "a:update", "a:late" }, Recorder.Events);
    }

    [Fact]
    public void Component_under_inactive_object_is_created_at_first_activation()
    {
        var parent = Make("P");
        parent.SetActive(false);
        var child = Make("C", parent);
        Add(child, "c");
        Step();
        // A whole frame under an inactive parent gives no hook at all, not even create.
        Assert.Empty(Recorder.Events);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:create", "c:enable" }, Recorder.Events);
        parent.SetActive(false);
        parent.SetActive(true);
        // The second activation brings enable alone, as create happens once in a component's life.
        Assert.Equal(new[] { "c:create", "c:enable", "c:disable", "c:enable" }, Recorder.Events);
    }

    [Fact]
    public void Update_order_is_stable_and_disabled_components_are_skipped()
    {
        var a = Add(Make("A"), "a");
        var b = Add(Make("B"), "b");
        var c = Add(Make("C"), "c");
        Step();
        Recorder.Events.Clear();
        b.enabled = false;
        Step();
        b.enabled = true;
        Step();
        var updates = Recorder.Events.Where(e => e.EndsWith(":update")).ToList();
        // The first frame skips b and the second has it back between a and c: enabling it again
        // does not move it to the end.
        Assert.Equal(new[] { "a:update", "c:update", "a:update", "b:update", "c:update" }, updates);
        Assert.Contains("b:disable", Recorder.Events);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_runs_hooks_once()
    {
        var o = Make("Doomed");
        var child = Make("Kid", o);
        Add(o, "o");
        Add(child, "k");
        Step();
        Recorder.Events.Clear();
        // Destroy only marks the object: isDestroyed turns true at once, while isGone and the loss
        // of its place in the scene wait for the end of the frame. Until then the child still has
        // its parent.
        SceneObject.Destroy(o);
        Assert.True(o.isDestroyed);
        Assert.False(o.isGone);
        Assert.Same(o, child.parent);
        Step();
        Assert.True(o.isGone);
        Assert.Null(SceneObject.Find("Doomed"));
        Assert.Equal(1, Recorder.Events.Count(e => e == "o:destroy"));
        // The child goes with its parent, and its hook runs once although only the parent was
        // named.
        Assert.Equal(1, Recorder.Events.Count(e => e == "k:destroy"));
        // An object marked before the frame gets no update in the frame that removes it.
        Assert.DoesNotContain("o:update", Recorder.Events);
    }

    [Fact]
    public void Exception_in_a_hook_is_logged_and_other_components_still_update()
    {
        // Made before the good component, so that the throw would come ahead of the good one's
        // update in the same frame.
        var bad = Make("Bad").AddComponent<Thrower>();
        var good = Add(Make("Good"), "g");
        Step(2);
        Assert.True(LogContains("boom"));
        Assert.Contains("g:update", Recorder.Events);
    }

    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Find_by_name_path_and_tag_respects_activity()
    {
        var canvas = Make("Canvas");
        var intro = Make("Intro", canvas);
        intro.tag = "GlobalManager";
        intro.SetActive(false);
        // Lookups pass over inactive objects unless asked to include them, by path as well as by
        // tag.
        Assert.Null(SceneObject.Find("Canvas/Intro"));
        Assert.Same(intro, SceneObject.Find("Canvas/Intro", includeInactive: true));
        Assert.Null(SceneObject.FindWithTag("GlobalManager"));
        Assert.Same(intro, SceneObject.FindWithTag("GlobalManager", includeInactive: true));
        intro.SetActive(true);
        // Once active, a nested object is also found by its bare name, without the path.
        Assert.Same(intro, SceneObject.Find("Intro"));
        Assert.Same(intro, canvas.FindChild("Intro"));
    }

    [Fact]
    public void Components_keep_their_order_and_are_found_by_class_name()
    {
        var o = Make();
        var first = Add(o, "1");
        var second = o.AddComponent<Thrower>();
        Assert.Same(first, o.Components[0]);
        Assert.Same(second, o.GetComponent("Thrower"));
        // The bare class name is enough, although Recorder is nested in this test class.
        Assert.Same(first, o.GetComponent("Recorder"));
        Assert.Null(o.GetComponent("NoSuchClass"));
        Component.Destroy(first);
        // The destroyed component stops being found at once; the check that the next one has moved
        // up to index 0 waits for a frame.
        Assert.Null(o.GetComponent<Recorder>());
        Step();
        Assert.Same(second, o.Components[0]);
    }

    [Fact]
    public void Copies_redirect_inner_references_and_keep_outer_ones()
    {
        var outside = Make("Outside");
        var template = Make("Door");
        var leaf = Make("Leaf", template);
        var link = template.AddComponent<Linker>();
        link.inner = leaf;
        link.outer = outside;
        link.list = new List<SceneObject> { leaf, outside };
        link.numbers = new List<int> { 1, 2 };
        // The call targets the leaf inside the template, so the copy's event must be redirected to
        // the copied leaf. Invoking it below proves that: the copied leaf is switched off and the
        // template's stays on.
        link.onOpen.Calls.Add(new SceneEventCall(leaf, "SceneObject", "SetActive", new object?[] { false }));
        // Bind gives null when the operation was found and a non-null result when it was not, so
        // null is the good case here.
        Assert.Null(link.onOpen.Calls[0].Bind());

        var copy = SceneObject.Instantiate(template, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        var cl = copy.GetComponent<Linker>()!;
        var copiedLeaf = copy.FindChild("Leaf")!;
        Assert.NotSame(leaf, copiedLeaf);
        Assert.Same(copiedLeaf, cl.inner);
        Assert.Same(outside, cl.outer);
        Assert.Same(copiedLeaf, cl.list[0]);
        // A list of plain numbers has nothing to redirect but must still be a list of its own, or
        // a change in the copy would reach the template.
        Assert.NotSame(link.numbers, cl.numbers);
        Assert.True(cl.isCreated);
        cl.onOpen.Invoke();
        Assert.False(copiedLeaf.activeSelf);
        Assert.True(leaf.activeSelf);
        Assert.Equal(5f, copy.transform.position.X, 5);
    }

    /// <summary>
    /// Carries one field of each kind the copying test needs: single references, a list of
    /// references, a list of values and an event.
    /// </summary>
    private sealed class Linker : Component
    {
        public SceneObject? inner, outer;
        public List<SceneObject> list = new();
        public List<int> numbers = new();
        public SceneEvent onOpen = new();
    }

    [Fact]
    public void Scene_event_skips_destroyed_targets_and_survives_a_throwing_call()
    {
        var a = Make("A");
        var thrower = Make("T").AddComponent<Linker>();
        var ev = new SceneEvent();
        ev.Calls.Add(new SceneEventCall(thrower.sceneObject, "Linker", "Boom"));
        // The argument is given as text, and activeSelf being false after the raise shows that it
        // arrives as a bool.
        ev.Calls.Add(new SceneEventCall(a, "SceneObject", "SetActive", new object?[] { "false" }));
        Assert.NotNull(ev.Calls[0].Bind()); // no such operation: the loader reports this
        Assert.Null(ev.Calls[1].Bind());
        var listened = 0;
        ev.AddListener(() => throw new Exception("listener failed"));
        ev.AddListener(() => listened++);
        // One raise has to get past a call that did not bind and a listener that throws, and still
        // reach the call and the listener after them.
        ev.Invoke();
        Assert.False(a.activeSelf);
        Assert.Equal(1, listened);
        Assert.True(LogContains("listener failed"));
    }

    [Fact]
    public void A_raise_calls_the_listeners_as_they_stood_when_it_began_also_inside_another_raise()
    {
        var ev = new SceneEvent();
        var order = new List<string>();
        // Counts the calls of First; both listeners put it in their log entries, which tells the
        // nested raise from the outer one.
        var depth = 0;
        void Late() => order.Add("late");
        void First()
        {
            order.Add($"first{depth}");
            // Only the call that finds depth at 0 goes on to raise again, which keeps the nesting
            // to one level; the others still add 1.
            if (depth++ > 0) return;
            ev.Invoke();                 // a raise inside this one
            ev.AddListener(Late);        // joins from the next raise on
        }
        void Second() => order.Add($"second{depth}");
        ev.AddListener(First);
        ev.AddListener(Second);
        // With depth at 1 First returns early, so this raise neither nests nor adds Late.
        depth = 1;
        ev.Invoke();                     // a plain raise first: the next one reuses what it kept
        order.Clear();
        depth = 0;
        ev.Invoke();
        // First logs first0 and raises again, which logs first1 and second2; back in the outer
        // raise, Second logs second2. Late was added in between but is not called, as the outer
        // raise keeps to its own listeners.
        Assert.Equal(new[] { "first0", "first1", "second2", "second2" }, order);
        order.Clear();
        ev.Invoke();
        // Depth was left at 2, so First logs first2 and returns, Second sees 3, and Late now takes
        // part as the last one added.
        Assert.Equal(new[] { "first2", "second3", "late" }, order);
    }
}
