/*
 * Runs one scene with a fault planted in a different place for each case: the scene builder, a
 * delayed call, a routine or a button handler. The builder registered for scene 0 creates a
 * healthy probe beside the culprit, then the switch arms the fault. After the fault has fired, the
 * test runs more frames and checks the probe's journal, the log and how often the faulty code ran.
 */
using System.Collections;
using System.Numerics;
using Keel.Input;
using Keel.Scenes;
using Keel.UI;

namespace Keel.Tests.Scenes;

/// <summary>Game code that throws never stops the frame: one error line names the culprit and everything else runs.</summary>
public class ErrorPathTests
{
    private sealed class Thrower : Behaviour
    {
        public int Calls;

        public void Explode()
        {
            Calls++;
            throw new InvalidOperationException("boom");
        }

        /// <summary>
        /// Calls goes up once before the yield and once after it, so a routine that ran through to
        /// its throw leaves 2.
        /// </summary>
        public IEnumerator ExplodeLater()
        {
            Calls++;
            yield return null;
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    [Theory]
    [InlineData("scene builder", "Scene 'Broken'")]
    [InlineData("delayed call", "Thrower.Explode on 'culprit'")]
    [InlineData("routine", "Routine of Thrower on 'culprit'")]
    [InlineData("button handler", "Button 'culprit'")]
    public void AThrowingPieceIsOneErrorLineNamingItAndTheFrameGoesOn(string culprit, string named)
    {
        var rt = new Runtime();
        rt.Input.ScreenSize = new Vector2(1280, 720);
        var journal = new List<string>();
        int handlersAfter = 0;
        rt.Scenes.Register(0, "Broken", r =>
        {
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            var thrower = new SceneObject("culprit", canvas.Transform).AddComponent<Thrower>();
            // Created before the switch, so the healthy probe exists even when the builder itself
            // throws.
            new SceneObject("good").AddComponent(new Probe { Journal = journal, Label = "good" });
            switch (culprit)
            {
                case "scene builder": throw new InvalidOperationException("boom");
                case "delayed call": thrower.Invoke(nameof(Thrower.Explode), 0.05f); break;
                case "routine": thrower.StartRoutine(thrower.ExplodeLater()); break;
                case "button handler":
                    var button = thrower.Object.AddComponent<Button>();
                    // The centre falls at (540 + 100, 320 + 40) = (640, 360), which is where the
                    // pointer is placed later.
                    button.Rect.Place(Vector2.Zero, new Vector2(540, 320), new Vector2(200, 80));
                    button.AddClick(() => throw new InvalidOperationException("boom"));
                    // The second handler shows that a throw in the first does not cut off the rest
                    // of the click.
                    button.AddClick(() => handlersAfter++);
                    break;
            }
        });
        rt.Scenes.LoadNow(0);
        rt.RunFrames(5);
        if (culprit == "button handler")
        {
            rt.Input.PointerPosition = new Vector2(640, 360);
            // Press and release are given to separate frames, so the button sees the pointer go
            // down before it comes up and the click completes.
            rt.Input.SetMouseButton(MouseButton.Left, true);
            rt.Frame(1 / 60.0);
            rt.Input.SetMouseButton(MouseButton.Left, false);
            rt.Frame(1 / 60.0);
        }
        // Taken after the fault has fired, so the five frames that follow must add exactly five
        // late updates.
        int lateBefore = journal.Count(j => j == "good.late");
        rt.RunFrames(5);

        // The frames after the fault ran their late updates in full.
        Assert.Equal(lateBefore + 5, journal.Count(j => j == "good.late"));
        // Single fails on no match as well as on two, so a fault that is logged again in a later
        // frame is caught too.
        string error = Assert.Single(rt.Log.Recent(), l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains(named, error);
        Assert.Contains("boom", error);
        if (culprit == "button handler") Assert.Equal(1, handlersAfter);
        var thrower = rt.FindObjectOfType<Thrower>();
        // A failing call or routine is not run again.
        if (culprit is "delayed call" or "routine") Assert.Equal(culprit == "routine" ? 2 : 1, thrower!.Calls);
        // The scene counts as active even though its builder threw half-way.
        if (culprit == "scene builder") Assert.Equal(0, rt.Scenes.ActiveIndex);
    }
}
