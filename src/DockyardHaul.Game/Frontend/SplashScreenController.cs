/*
 * Chains two routines, a timed wait and then a background scene load, while Update passes the load
 * operation, shared through the async field, to the bar.
 */
using System.Collections;
using Keel.Timing;
using Keel.UI;

namespace DockyardHaul.Frontend;

/// <summary>The splash: shows the loading screen, waits, then loads the next scene in the background behind a bar.</summary>
public sealed class SplashScreenController : Behaviour
{
    public int NextScene;
    public float WaitTime;
    public SceneObject? LoadingScreen;
    public Image? fillBar;
    public LoadOperation? async;

    protected override void Start()
    {
        LoadingScreen?.SetActive(true);
        fillBar?.Object.SetActive(false);
        StartRoutine(SplashWait());
    }

    public IEnumerator SplashWait()
    {
        yield return Wait.Seconds(WaitTime);
        fillBar?.Object.SetActive(true);
        StartRoutine(NextScenePlay());
    }

    public IEnumerator NextScenePlay()
    {
        // Stored before the yield, so Update can hand the running load to the bar; a null
        // operation ends the routine at once.
        async = Runtime.Scenes.LoadSceneAsync(NextScene);
        if (async != null) yield return async;
    }

    /// <summary>
    /// Runs during the wait too, when NextScenePlay has not yet set async.
    /// </summary>
    protected override void Update() => LoadingBar.Show(fillBar, async);
}
