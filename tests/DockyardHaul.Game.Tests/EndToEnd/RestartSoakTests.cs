using DockyardHaul.Content;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>Restarting a level again and again, headless: what each restart builds is released by the next.</summary>
public class RestartSoakTests
{
    private const int Restarts = 200;

    [Fact]
    public void Two_hundred_restarts_end_with_the_scene_objects_and_the_managed_heap_of_the_first()
    {
        using var game = new TestGame(install: false, ads: false);
        var runtime = game.Runtime;
        GameSetup.Install(runtime);
        Assert.True(DirectStart.Apply(runtime, 2, 1));
        runtime.RunFrames(30);

        int firstObjects = 0, firstBehaviours = 0;
        long firstHeap = 0;
        for (int i = 0; i < Restarts; i++)
        {
            // As the restart button does: the scene loads again at the end of the frame.
            runtime.Scenes.LoadScene(SceneCatalog.Gameplay);
            runtime.RunFrames(3);
            if (i != 0) continue;
            firstObjects = runtime.Lifecycle.ObjectCount;
            firstBehaviours = runtime.Lifecycle.BehaviourCount;
            firstHeap = SettledHeap();
        }

        Assert.Equal(SceneCatalog.Gameplay, runtime.Scenes.ActiveIndex);
        Assert.Equal(Restarts + 1, runtime.Scenes.LoadCount);
        Assert.Equal(firstObjects, runtime.Lifecycle.ObjectCount);
        Assert.Equal(firstBehaviours, runtime.Lifecycle.BehaviourCount);
        long lastHeap = SettledHeap();
        // The same scene again: its size, give or take what caches and the JIT settle into (a leak of one scene per
        // restart would be hundreds of megabytes here).
        Assert.True(lastHeap <= firstHeap * 1.1 + (1 << 20), $"managed heap {firstHeap} bytes after the first restart, {lastHeap} after {Restarts}");
        Assert.Empty(game.Errors);
    }

    private static long SettledHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
