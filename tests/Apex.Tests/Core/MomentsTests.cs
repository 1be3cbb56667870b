/*
 * Pins down when the engine calls a component's lifecycle methods and which objects its search
 * helpers see. A Recorder component writes "label.moment" for each callback into one static list,
 * and the tests step a HeadlessHost, then compare that list with the expected order. As the list
 * outlives a test, it has to be cleared before a section whose exact content is checked.
 */
using Apex.Engine;

namespace Apex.Tests.Core;

public class MomentsTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders, so that calls of different components land in one sequence.
        /// xUnit runs the tests of one class one after another, which keeps them from mixing their
        /// entries.
        /// </summary>
        public static readonly List<string> Calls = [];
        public string label = "";
        public Action<Recorder>? onFrame;

        void Note(string moment) => Calls.Add($"{label}.{moment}");
        protected override void OnCreated() => Note("created");
        protected override void OnEnabled() => Note("enabled");
        protected override void OnDisabled() => Note("disabled");
        protected override void BeforeFirstFrame() => Note("start");
        protected override void EveryPhysicsStep() => Note("step");
        /// <summary>
        /// The note comes before the hook, so anything the hook records stands after "frame".
        /// </summary>
        protected override void EveryFrame() { Note("frame"); onFrame?.Invoke(this); }
        protected override void AfterFrameUpdates() => Note("late");
        protected override void OnDestroyed() => Note("destroyed");
    }

    /// <summary>
    /// Clears the list before adding the component. On an active object the creation calls run
    /// inside AddComponent, before the label is set, and are therefore left in the list as
    /// ".created" and ".enabled".
    /// </summary>
    static Recorder Add(SceneObject o, string label)
    {
        Recorder.Calls.Clear();
        var r = o.AddComponent<Recorder>();
        r.label = label;
        return r;
    }

    [Fact]
    public void A_frame_calls_the_moments_in_order_and_a_destroy_waits_for_the_frame_end()
    {
        // The exact lists below hold one physics step per frame, which a frame time of 0.01 s
        // gives.
        var host = new HeadlessHost(frameTime: 0.01f);
        Recorder.Calls.Clear();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        r.label = "a";
        Assert.Equal([".created", ".enabled"], Recorder.Calls); // the label is set after creation
        Recorder.Calls.Clear();

        host.Step();
        Assert.Equal(["a.start", "a.step", "a.frame", "a.late"], Recorder.Calls);

        Recorder.Calls.Clear();
        // The destroy is asked for in the middle of the frame, yet "late" still follows it, and
        // the disabled and destroyed calls come only after that.
        r.onFrame = self => { SceneObject.Destroy(self.SceneObject); Recorder.Calls.Add("asked"); };
        host.Step();
        Assert.Equal(["a.step", "a.frame", "asked", "a.late", "a.disabled", "a.destroyed"], Recorder.Calls);
        Assert.True(o.IsDestroyed);

        Recorder.Calls.Clear();
        host.Step();
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void Disabled_components_and_inactive_objects_get_no_frame_calls()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = Add(child, "c");
        // Disabled before any frame has run, so its start call is still owed and arrives with the
        // first frame after it is enabled.
        r.Enabled = false;
        host.Step(3);
        Assert.DoesNotContain(Recorder.Calls, c => c.EndsWith(".frame"));

        r.Enabled = true;
        Recorder.Calls.Clear();
        host.Step();
        Assert.Contains("c.start", Recorder.Calls);
        Assert.Contains("c.frame", Recorder.Calls);

        parent.SetActive(false);
        // The child's own active flag was not touched; its parent alone makes it inactive. The
        // disabled call is made inside SetActive, without waiting for a step.
        Assert.False(child.ActiveInHierarchy);
        Assert.Contains("c.disabled", Recorder.Calls);
        Recorder.Calls.Clear();
        host.Step(2);
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        host.Step();
        // Steps are filtered out because their number depends on the frame time. The absence of
        // "c.start" shows that start does not run again on waking.
        Assert.Equal(["c.enabled", "c.frame", "c.late"], Recorder.Calls.Where(c => c != "c.step"));
    }

    [Fact]
    public void A_component_on_an_inactive_template_is_created_only_when_it_wakes()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("template");
        template.SetActive(false);
        // The label is set while creation is still pending, which is why the entries below read
        // "t.created" and not ".created".
        Add(template, "t");
        host.Step();
        Assert.Empty(Recorder.Calls);
        template.SetActive(true);
        Assert.Equal(["t.created", "t.enabled"], Recorder.Calls);
    }

    [Fact]
    public void An_object_created_during_a_frame_starts_before_its_own_first_update()
    {
        var host = new HeadlessHost();
        var spawner = Add(new SceneObject("spawner"), "s");
        var spawned = false;
        // The flag limits the hook to one spawn. The new recorder's creation calls carry an empty
        // label, so its first entry under "n" is the start call.
        spawner.onFrame = _ =>
        {
            if (spawned) return;
            spawned = true;
            var r = new SceneObject("late").AddComponent<Recorder>();
            r.label = "n";
        };
        host.Step(2);
        var calls = Recorder.Calls.Where(c => c.StartsWith("n.")).ToList();
        Assert.Equal("n.start", calls[0]);
        // IndexOf gives -1 for a missing entry, so these comparisons also fail if the frame or
        // step call never came.
        Assert.True(calls.IndexOf("n.start") < calls.IndexOf("n.frame"));
        Assert.True(calls.IndexOf("n.start") < calls.IndexOf("n.step"));
    }

    [Fact]
    public void Find_helpers_see_active_objects_in_hierarchy_order()
    {
        new HeadlessHost();
        var root = new SceneObject("root") { Tag = "Player" };
        var a = new SceneObject("a") { Tag = "Player" };
        a.Transform.SetParent(root.Transform);
        var hidden = new SceneObject("hidden") { Tag = "Player" };
        hidden.SetActive(false);
        hidden.AddComponent<Recorder>();
        a.AddComponent<Recorder>();

        // Three objects carry the tag. The first in hierarchy order wins, and the inactive one is
        // left out.
        Assert.Same(root, SceneObject.FindWithTag("Player"));
        Assert.Equal([root, a], SceneObject.FindAllWithTag("Player"));
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Same(a, SceneObject.Find("a"));
        Assert.Single(SceneObject.FindComponents<Recorder>());
        // The recorder on the inactive object counts only when it is asked for.
        Assert.Equal(2, SceneObject.FindComponents<Recorder>(includeInactive: true).Count);
        Assert.Same(a.Transform, root.Transform.Find("a"));
        Assert.NotNull(root.GetComponentInChildren<Recorder>());
    }
}
