/*
 * Pins down the order in which a runtime calls its behaviours and when changes to the scene take
 * effect. Most tests add Probe components that write to a shared journal, step the runtime with
 * Frame and compare the journal with the expected sequence. Others cover look-up by tag, type and
 * path, scene loading at once or in the background, and allocation in steady frames. Objects built
 * without naming a runtime join the one created just before, so the Runtime has to be constructed
 * first.
 */
using Keel.Scenes;

namespace Keel.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// Creates the runtime before the test makes any object, because a SceneObject built without a
    /// runtime argument attaches to it.
    /// </summary>
    private static (Runtime, List<string>) Fresh() => (new Runtime(), new List<string>());

    [Fact]
    public void First_frame_runs_callbacks_in_contract_order()
    {
        var (rt, journal) = Fresh();
        new SceneObject("a").AddComponent(new Probe { Journal = journal });
        // Awake and enable run inside AddComponent, before any frame.
        Assert.Equal(new[] { "p.awake", "p.enable" }, journal);

        // A first frame of 0.02 s yields exactly one fixed step, which the expected sequences here
        // rely on.
        rt.Frame(0.02);
        Assert.Equal(new[] { "p.awake", "p.enable", "p.start", "p.fixed", "p.update", "p.late" }, journal);
    }

    [Fact]
    public void Inactive_object_is_awoken_only_when_activated_and_starts_before_its_first_update()
    {
        var (rt, journal) = Fresh();
        var obj = new SceneObject("a");
        // Switched off before the probe is added, as adding it to an active object would run awake
        // at once.
        obj.SetActive(false);
        obj.AddComponent(new Probe { Journal = journal });
        rt.Frame(0.02);
        Assert.Empty(journal);

        // Activated in the middle of another behaviour's update: starts next frame, before its update.
        var activator = new SceneObject("b").AddComponent(new Probe { Label = "b", OnUpdate = _ => obj.SetActive(true) });
        rt.Frame(0.02);
        // Awake and enable ran inside b's update, while start and the ticks wait for the next
        // frame. The entries of b itself go to its own journal and do not show here.
        Assert.Equal(new[] { "p.awake", "p.enable" }, journal);
        activator.OnUpdate = null;
        rt.Frame(0.02);
        Assert.Equal(new[] { "p.awake", "p.enable", "p.start", "p.fixed", "p.update", "p.late" }, journal);
    }

    [Fact]
    public void Disabled_behaviour_is_awoken_but_not_enabled_or_started()
    {
        var (rt, journal) = Fresh();
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var p = obj.AddComponent(new Probe { Journal = journal });
        // Done while the object is still inactive. On activation the probe then gets awake, which
        // depends on the object alone, but not enable, which also needs the behaviour to be on.
        p.Enabled = false;
        obj.SetActive(true);
        rt.RunFrames(2);
        Assert.Equal(new[] { "p.awake" }, journal);
        p.Enabled = true;
        rt.Frame(0.02);
        Assert.Equal(new[] { "p.awake", "p.enable", "p.start", "p.fixed", "p.update", "p.late" }, journal);
    }

    [Fact]
    public void Destroy_mid_frame_takes_effect_at_end_of_frame_and_immediate_destroy_at_once()
    {
        var (rt, journal) = Fresh();
        var victim = new SceneObject("victim");
        victim.AddComponent(new Probe { Journal = journal, Label = "v" });
        var killer = new SceneObject("killer").AddComponent(new Probe { Label = "k", OnUpdate = _ => rt.Destroy(victim) });
        rt.Frame(0.02);
        // Still got its late update this frame, then disable and destroy at the end.
        Assert.Equal(new[] { "v.awake", "v.enable", "v.start", "v.fixed", "v.update", "v.late", "v.disable", "v.destroy" }, journal);
        Assert.False(victim.IsAlive());
        // The managed reference outlives the object, and using it throws instead of silently doing
        // nothing.
        Assert.Throws<DestroyedObjectException>(() => victim.SetActive(true));

        journal.Clear();
        var now = new SceneObject("now");
        var child = new SceneObject("child", now.Transform);
        child.AddComponent(new Probe { Journal = journal, Label = "c" });
        // Destroying the parent takes the child with it. No frame has run since the child was
        // made, so it goes from enable straight to disable and destroy with no start.
        rt.DestroyImmediate(now);
        Assert.Equal(new[] { "c.awake", "c.enable", "c.disable", "c.destroy" }, journal);
        Assert.False(child.IsAlive());
        Assert.Null(rt.Find("child"));
        _ = killer;
    }

    [Fact]
    public void Deactivating_parent_disables_children_and_reactivation_enables_them_again()
    {
        var (rt, journal) = Fresh();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent(new Probe { Journal = journal });
        rt.Frame(0.02);
        journal.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        rt.Frame(0.02);
        parent.SetActive(true);
        rt.Frame(0.02);
        // There is no second p.start: start belongs to the behaviour's life, not to each
        // activation. The frame run while the parent was off adds nothing either.
        Assert.Equal(new[] { "p.disable", "p.enable", "p.fixed", "p.update", "p.late" }, journal);
    }

    [Trait("Kind", "Robustness")]
    [Fact]
    public void Failing_behaviour_logs_one_line_and_the_frame_goes_on()
    {
        var (rt, journal) = Fresh();
        new SceneObject("bad").AddComponent(new Probe { Label = "bad", OnUpdate = _ => throw new InvalidOperationException("boom") });
        // Only this probe writes to the shared journal, and its late entry proves that the frame
        // got past the update that threw.
        new SceneObject("good").AddComponent(new Probe { Journal = journal, Label = "good" });
        rt.Frame(0.02);
        Assert.Contains("good.late", journal);
        Assert.Equal(1, rt.Log.Errors);
        Assert.Contains("'bad'", rt.Log.Recent()[0]);
    }

    [Fact]
    public void Finding_by_tag_follows_retagging_in_creation_order_and_skips_destroyed_objects()
    {
        var rt = new Runtime();
        var first = new SceneObject("first");
        var second = new SceneObject("second") { Tag = "Goal" };
        var third = new SceneObject("third") { Tag = "Goal" };
        var plain = new SceneObject("plain");
        first.Tag = "Goal"; // tagged after the others, found first all the same
        Assert.Same(first, rt.FindWithTag("Goal"));
        var all = new List<SceneObject>();
        rt.FindAllWithTag("Goal", all);
        Assert.Equal(new[] { first, second, third }, all);

        first.Tag = "Other";
        rt.Destroy(second);
        // Retagging takes effect at once, but the destroyed object only goes at the end of a
        // frame.
        rt.Frame(0.02);
        Assert.Same(third, rt.FindWithTag("Goal"));
        Assert.Same(first, rt.FindWithTag("Other"));
        // A list kept for reuse holds only the latest look-up (appending, it grew every frame it was used).
        rt.FindAllWithTag("Goal", all);
        Assert.Equal(new[] { third }, all);
        third.AddComponent<Switched>();
        plain.AddComponent<Switched>();
        var components = new List<Switched>();
        rt.Lifecycle.FindObjectsOfType(components);
        // The second call must replace the contents of the list; if it appended, the count would
        // be 4 instead of 2.
        rt.Lifecycle.FindObjectsOfType(components);
        Assert.Equal(2, components.Count);
        Assert.Null(rt.FindWithTag("Missing"));
        // An object that was never given a tag can be found under the Untagged constant; the
        // others all carry a tag of their own by now.
        Assert.Same(plain, rt.FindWithTag(SceneObject.Untagged));
    }

    [Fact]
    public void Frames_that_switch_objects_on_and_off_and_find_by_tag_allocate_nothing_once_warm()
    {
        var rt = new Runtime();
        var parent = new SceneObject("label") { Tag = "Hud" };
        var counter = new SceneObject("text", parent.Transform).AddComponent(new Switched());
        // One round of the work that is measured: a parent and its child go off and on, one tag
        // look-up hits, one misses, and a frame runs.
        void Work()
        {
            parent.SetActive(false);
            parent.SetActive(true);
            _ = rt.FindWithTag("Hud");
            _ = rt.FindWithTag("Missing");
            rt.Frame(1.0 / 60.0);
        }
        // The warm-up round lets one-time costs, such as compiling methods and growing buffers,
        // fall outside the measurement.
        Work();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread only, so the work has to run here and nothing that
        // allocates may be added between the two readings.
        for (int i = 0; i < 100; i++) Work();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up round plus 100 measured ones. This shows that the switching really reached
        // the child and was not skipped.
        Assert.Equal(101, counter.Disables);
    }

    /// <summary>
    /// Used in place of Probe in the allocation test because Probe builds a string for each
    /// callback, which would itself allocate.
    /// </summary>
    private sealed class Switched : Behaviour
    {
        public int Disables;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Finding_by_tag_type_children_and_parents()
    {
        var rt = new Runtime();
        var root = new SceneObject("root") { Tag = "Vehicle" };
        var hidden = new SceneObject("hidden", root.Transform) { Tag = "Vehicle" };
        var deep = new SceneObject("deep", hidden.Transform);
        var probe = deep.AddComponent(new Probe());
        hidden.SetActive(false);

        Assert.Same(root, rt.FindWithTag("Vehicle"));
        var all = new List<SceneObject>();
        rt.FindAllWithTag("Vehicle", all);
        // Hidden carries the tag too but is inactive, so tag look-ups pass over it.
        Assert.Single(all);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(rt.FindObjectOfType<Probe>());
        Assert.Same(probe, rt.FindObjectOfType<Probe>(includeInactive: true));
        // The search upwards starts at the object itself and finds the probe although a parent is
        // inactive.
        Assert.Same(probe, deep.GetComponentInParent<Probe>());
        // The path is followed by name from the root's children and also goes through the inactive
        // object.
        Assert.Same(deep.Transform, root.Transform.Find("hidden/deep"));
    }

    [Fact]
    public void Scene_load_replaces_objects_but_keeps_survivors()
    {
        var rt = new Runtime();
        var journal = new List<string>();
        rt.Scenes.Register(0, "A", r => new SceneObject(r, "inA").AddComponent(new Probe { Journal = journal, Label = "a" }));
        rt.Scenes.Register(1, "B", r => new SceneObject(r, "inB"));
        rt.Scenes.LoadNow(0);
        var keeper = new SceneObject("keeper");
        keeper.AddComponent(new Probe { Journal = journal, Label = "k" });
        // Marks the object to outlast scene changes. Without it, keeper would be destroyed
        // together with inA when scene B comes in.
        keeper.KeepAcrossLoads();
        rt.Frame(0.02);

        rt.Scenes.LoadScene(1);
        rt.Scenes.LoadScene(0); // ignored: one change is already pending
        // LoadScene only queues the change; the next frame carries it out, unlike LoadNow.
        Assert.Equal(0, rt.Scenes.ActiveIndex);
        rt.Frame(0.02);
        Assert.Equal(1, rt.Scenes.ActiveIndex);
        Assert.Equal("B", rt.Scenes.ActiveName);
        Assert.Null(rt.Find("inA"));
        Assert.NotNull(rt.Find("inB"));
        Assert.True(keeper.IsAlive());
        Assert.Contains("a.destroy", journal);
        Assert.DoesNotContain("k.destroy", journal);
    }

    [Fact]
    public void Background_load_reports_progress_while_frames_run_and_finishes_at_one()
    {
        var rt = new Runtime();
        rt.Scenes.Register(0, "A", r => { });
        rt.Scenes.Register(1, "B", r => { });
        rt.Scenes.BackgroundPrepareFrames = 10;
        rt.Scenes.LoadNow(0);
        var op = rt.Scenes.LoadSceneAsync(1)!;
        // While one load is under way a second request is refused with null, so callers have to
        // check the result.
        Assert.Null(rt.Scenes.LoadSceneAsync(0));
        var seen = new List<float>();
        while (!op.IsDone)
        {
            rt.Frame(1 / 60.0);
            seen.Add(op.Progress);
            // Ends the loop with a failure if the load never finishes, instead of hanging the run.
            Assert.True(seen.Count < 100);
        }
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, rt.Scenes.ActiveIndex);
        // The last sample was taken in the frame that finished the load and is 1, so it is left
        // out of the checks on the preparing phase.
        var preparing = seen.Take(seen.Count - 1).ToList();
        Assert.True(preparing.Count >= 9);
        Assert.All(preparing, p => Assert.InRange(p, 0f, 0.9f));
        // Equal to its own sorted copy means that progress never went backwards.
        Assert.Equal(preparing.OrderBy(p => p), preparing);
    }

    [Trait("Kind", "Robustness")]
    [Fact]
    public void Unknown_scene_is_refused_with_an_error_line()
    {
        var rt = new Runtime();
        rt.Scenes.Register(0, "A", r => { });
        rt.Scenes.LoadScene(7);
        // The refused request must not stay queued, or it would block a later valid load.
        Assert.False(rt.Scenes.ChangePending);
        Assert.Equal(1, rt.Log.Errors);
    }

    [Fact]
    public void Parents_on_enable_already_sees_its_children_active()
    {
        var rt = new Runtime();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform) { Tag = "CamTarget" };
        SceneObject? seen = null;
        parent.AddComponent(new Probe { OnStart = null }).Enabled = true;
        // Added while the parent is off, so its OnEnable waits for SetActive below instead of
        // running here.
        var finder = parent.AddComponent(new EnableFinder());
        parent.SetActive(true);
        seen = finder.Found;
        Assert.Same(child, seen);
    }

    private sealed class EnableFinder : Behaviour
    {
        public SceneObject? Found;
        /// <summary>
        /// Tag look-ups return active objects only, so finding the child from here proves that it
        /// was already active when the parent's callback ran.
        /// </summary>
        protected override void OnEnable() => Found = Runtime.FindWithTag("CamTarget");
    }

    /// <summary>Switching a behaviour on and off around its first start pass: it starts once, and only while it is on.</summary>
    [Theory]
    [InlineData("off and on before the start pass", "awake enable disable enable | start fixed update late | fixed update late")]
    [InlineData("off before the start pass, on a frame later", "awake enable disable |  | enable start fixed update late")]
    [InlineData("turns itself off in start", "awake enable | start disable | ")]
    [InlineData("destroys itself in start", "awake enable | start disable destroy | ")]
    [InlineData("off and on again after starting", "awake enable | start fixed update late | disable enable fixed update late")]
    public void A_behaviour_switched_around_its_start_starts_once_and_ticks_only_while_on(string script, string expected)
    {
        var (rt, journal) = Fresh();
        var p = new SceneObject("a").AddComponent(new Probe { Journal = journal });
        var frames = new List<string>();
        // Closes one column of the expected text. The slice drops the two characters of "p.", so
        // the probe's label has to stay one letter long. A frame without callbacks gives an empty
        // column, as in "disable |  | enable".
        void Mark() { frames.Add(string.Join(" ", journal.Select(j => j[2..]))); journal.Clear(); }
        switch (script)
        {
            case "off and on before the start pass": p.Enabled = false; p.Enabled = true; break;
            case "off before the start pass, on a frame later": p.Enabled = false; break;
            case "turns itself off in start": p.OnStart = x => x.Enabled = false; break;
            // Destroys the component, not its object, from within its own start. Disable and
            // destroy must follow at once, and no tick may come after.
            case "destroys itself in start": p.OnStart = x => rt.Lifecycle.DestroyImmediate(x); break;
        }
        Mark();
        rt.Frame(0.02);
        Mark();
        if (script == "off before the start pass, on a frame later") p.Enabled = true;
        // Both switches happen between frames, so disable and enable are noted at once, and the
        // frame then ticks without another start.
        if (script == "off and on again after starting") { p.Enabled = false; p.Enabled = true; }
        rt.Frame(0.02);
        Mark();
        Assert.Equal(expected, string.Join(" | ", frames));
    }
}
