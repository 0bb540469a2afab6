using Keel.Diagnostics;
using Keel.Scenes;
using Keel.Storage;

namespace Keel.Tests.Storage;

/// <summary>A store that cannot be written is retried with growing waits and shown to the player until it is saved.</summary>
public sealed class SaveRetryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new() { WriteToConsole = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void AFailedSaveShowsTheNoticeIsRetriedWithBackoffAndClearsOnceSaved()
    {
        // A folder where the store file should be: no one, root included, can write the store.
        string blocker = _folder.File(PreferenceStore.FileName);
        Directory.CreateDirectory(blocker);
        using var store = PreferenceStore.Open(_folder.Path, _log);
        using var rt = new Runtime(_log, store);

        store.SetInt("Coins", 12);
        Assert.False(store.Save());
        rt.Frame(1.0 / 60.0);
        string notice = Assert.IsType<string>(rt.SaveRetry.Notice);
        Assert.StartsWith("Progress is not being saved: ", notice);
        Assert.True(notice.Length > "Progress is not being saved: ".Length + 3, notice);

        // Ten seconds of retries against the same fault: the notice stays and the log holds the first line only.
        rt.RunFrames(600);
        Assert.Equal(notice, rt.SaveRetry.Notice);
        Assert.Equal(1, _log.Errors);

        Directory.Delete(blocker);
        // The next retry falls at most 30 s later and needs no save from the game.
        rt.RunFrames(31 * 60);
        Assert.Null(rt.SaveRetry.Notice);
        Assert.Null(store.SaveProblem);
        using var reopened = PreferenceStore.Open(_folder.Path, new Log { WriteToConsole = false });
        Assert.Equal(12, reopened.GetInt("Coins"));
    }

    [Fact]
    public void RetriesComeAtGrowingIntervalsUpToHalfAMinute()
    {
        var prefs = new CountingPrefs();
        using var rt = new Runtime(_log, prefs);
        rt.RunFrames(120 * 60);
        // 1, 2, 4, 8, 16, 30, 30, 30 … seconds apart: 1 + 2 + 4 + 8 + 16 = 31 s, then 89 s / 30 s.
        Assert.Equal(new[] { 1.0, 3, 7, 15, 31, 61, 91 }, prefs.Tries.Select(t => Math.Round(t)));
        Assert.Equal("Progress is not being saved: disk full", rt.SaveRetry.Notice);
    }

    private sealed class CountingPrefs : IPreferences
    {
        private readonly MemoryPreferences _values = new();
        public List<double> Tries { get; } = [];
        public string? SaveProblem => "disk full";
        public bool HasKey(string key) => _values.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _values.SetInt(key, value);
        public void DeleteKey(string key) => _values.DeleteKey(key);

        public bool Save()
        {
            Tries.Add(Runtime.Current!.Time.FrameCount / 60.0);
            return false;
        }

        public IReadOnlyDictionary<string, int> Snapshot() => _values.Snapshot();
    }
}
