/*
 * Steps a Runtime through frames of chosen length and checks when routines, delayed calls and
 * fixed steps run. Time advances through Frame, RunFrames and RunSeconds, so a test covers seconds
 * of game time without waiting for them. Setting TimeScale to zero separates game time from the
 * number of frames. Tests with scene objects create the Runtime first, as the objects are not
 * handed one.
 */
using System.Collections;
using Keel.Scenes;
using Keel.Tests.Scenes;
using Keel.Timing;

namespace Keel.Tests.Timing;

public class SchedulerTests
{
    /// <summary>
    /// Tick is scheduled by its name, and Calls counts how often the scheduler really ran it.
    /// </summary>
    private sealed class Counter : Probe
    {
        public int Calls;
        public void Tick() => Calls++;
    }

    /// <summary>
    /// The journal shows how far the routine got: "begin" before the wait, "after-wait" once it is
    /// over and "next-frame" after one more frame.
    /// </summary>
    private static IEnumerator WaitThenNote(List<string> journal, float seconds)
    {
        journal.Add("begin");
        yield return Wait.Seconds(seconds);
        journal.Add("after-wait");
        yield return null;
        journal.Add("next-frame");
    }

    [Fact]
    public void Routine_waits_game_seconds_and_is_held_at_time_scale_zero()
    {
        var rt = new Runtime();
        var p = new SceneObject("r").AddComponent(new Probe());
        var journal = new List<string>();
        p.StartRoutine(WaitThenNote(journal, 1f));
        // No frame has run yet, so StartRoutine itself must run the routine up to its first yield.
        Assert.Equal(new[] { "begin" }, journal);

        rt.RunSeconds(0.5);
        rt.Time.TimeScale = 0f;
        rt.RunFrames(600);
        Assert.Equal(new[] { "begin" }, journal);

        // The cap on the frame count turns a routine that never resumes into a failed assertion
        // instead of an endless loop.
        rt.Time.TimeScale = 1f;
        while (journal.Count < 2 && rt.Time.FrameCount < 10_000) rt.Frame(1 / 60.0);
        Assert.Equal(new[] { "begin", "after-wait" }, journal);
        // The wait is noticed on a frame boundary, so it may end up to one frame late, at about
        // 1.017 s; the 1e-6 allows for rounding.
        Assert.InRange(rt.Time.GameTime, 1.0 - 1e-6, 1.0 + 1 / 60.0 + 1e-6);
        rt.Frame(1 / 60.0);
        Assert.Equal(new[] { "begin", "after-wait", "next-frame" }, journal);
    }

    [Fact]
    public void Routine_ends_when_its_object_is_deactivated_but_not_when_the_behaviour_is_disabled()
    {
        var rt = new Runtime();
        var obj = new SceneObject("r");
        var p = obj.AddComponent(new Probe());
        var journal = new List<string>();
        p.StartRoutine(WaitThenNote(journal, 0.1f));
        p.Enabled = false;
        rt.RunSeconds(0.2);
        Assert.Contains("after-wait", journal);

        journal.Clear();
        p.StartRoutine(WaitThenNote(journal, 0.1f));
        // No frame runs between the two calls, so the routine has to end at the deactivation
        // itself, and activating the object again must not resume it.
        obj.SetActive(false);
        obj.SetActive(true);
        rt.RunSeconds(0.5);
        Assert.Equal(new[] { "begin" }, journal);
        Assert.Throws<InvalidOperationException>(() => { obj.SetActive(false); p.StartRoutine(WaitThenNote(journal, 0)); });
    }

    [Fact]
    public void Delayed_and_repeating_calls_follow_game_time_and_can_all_be_cancelled()
    {
        var rt = new Runtime();
        var c = new SceneObject("c").AddComponent(new Counter());
        c.InvokeRepeating(nameof(Counter.Tick), 1f, 0.5f);
        rt.RunSeconds(0.95);
        Assert.Equal(0, c.Calls);
        rt.RunSeconds(1.1); // t ≈ 2.05: calls at 1.0, 1.5, 2.0
        Assert.Equal(3, c.Calls);

        rt.Time.TimeScale = 0f;
        rt.RunFrames(300);
        Assert.Equal(3, c.Calls);
        rt.Time.TimeScale = 1f;

        c.Invoke(nameof(Counter.Tick), 0.25f);
        Assert.True(c.IsInvoking(nameof(Counter.Tick)));
        // Two calls are pending here, the repeating one and the one due in 0.25 s. Cancelling
        // without a name must drop both, or the next three seconds would raise the count.
        c.CancelInvoke();
        rt.RunSeconds(3);
        Assert.Equal(3, c.Calls);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void Zero_delay_call_runs_in_the_same_frames_routine_pass_and_destroyed_owners_drop_their_calls()
    {
        var rt = new Runtime();
        var c = new SceneObject("c").AddComponent(new Counter());
        // The guard schedules a call while none has run and none is pending. A count of 1 after a
        // single frame shows that a call made during the update still runs in that frame.
        c.OnUpdate = self => { if (((Counter)self).Calls == 0 && !self.IsInvoking()) self.Invoke(nameof(Counter.Tick), 0f); };
        rt.Frame(1 / 60.0);
        Assert.Equal(1, c.Calls);

        var gone = new SceneObject("gone").AddComponent(new Counter());
        gone.Invoke(nameof(Counter.Tick), 0.1f);
        rt.DestroyImmediate(gone.Object);
        rt.RunSeconds(0.5);
        Assert.Equal(0, gone.Calls);
    }

    [Trait("Kind", "Robustness")]
    [Fact]
    public void Unknown_operation_name_is_a_warning_not_a_crash()
    {
        var rt = new Runtime();
        var c = new SceneObject("c").AddComponent(new Counter());
        c.Invoke("NoSuchMethod", 0f);
        rt.Frame(1 / 60.0);
        Assert.Equal(1, rt.Log.Warnings);
    }

    /// <summary>
    /// The counts fit a fixed step of 0.02 s with the remainder carried over. Frames of 50 ms give
    /// 2 steps with 10 ms left, then 60 ms give 3 with nothing left, and so on. At half speed a 20
    /// ms frame adds 10 ms, so a step comes every second frame.
    /// </summary>
    [Theory]
    [InlineData(1 / 60.0, 1f, new[] { 0, 1, 1, 1 })]     // 16.7 ms frames: steps accumulate
    [InlineData(0.05, 1f, new[] { 2, 3, 2, 3 })]         // 50 ms frames: 2 or 3 steps
    [InlineData(2.0, 1f, new[] { 16, 16, 16, 16 })]      // long stalls capped at 1/3 s of game time
    [InlineData(0.1, 0f, new[] { 0, 0, 0, 0 })]          // frozen
    [InlineData(0.02, 0.5f, new[] { 0, 1, 0, 1 })]       // half speed
    public void Fixed_steps_per_frame_follow_accumulated_game_time_with_a_cap(double frame, float scale, int[] expected)
    {
        var rt = new Runtime();
        rt.Time.TimeScale = scale;
        var steps = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            // FixedStepCount is a running total, so the steps of one frame are the difference
            // across it.
            long before = rt.Time.FixedStepCount;
            rt.Frame(frame);
            steps.Add((int)(rt.Time.FixedStepCount - before));
        }
        Assert.Equal(expected, steps);
        Assert.True(rt.Time.DeltaTime <= 1f / 3f + 1e-6f);
    }
}
