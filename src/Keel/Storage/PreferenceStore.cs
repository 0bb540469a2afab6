using Keel.Diagnostics;

namespace Keel.Storage;

/// <summary>
/// The player's persistent integers by key. All values live in memory; <see cref="Save"/> writes the whole set to
/// "prefs.db" in the data folder in one durable transaction. Faults of the file never reach the game: an unreadable
/// store is moved aside and the game starts from defaults, a failing save is logged, keeps the values in memory and
/// is tried again at the next save. Used from the main thread only.
/// </summary>
public sealed class PreferenceStore : IPreferences, IDisposable
{
    public const string FileName = "prefs.db";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private PreferenceFile? _file;
    private readonly TimeSpan[] _openRetryDelays;
    private bool _changedSinceSave;
    private bool _disposed;
    private string? _loggedProblem;

    // Set when an existing store file could not be read at start (locked, no permission): its values are unknown, so
    // writing this session's values over it could erase the player's progress. Such a store is never overwritten.
    private bool _existingFileUnread;

    private PreferenceStore(string filePath, Log log, TimeSpan[] openRetryDelays)
    {
        FilePath = filePath;
        _log = log;
        _openRetryDelays = openRetryDelays;
    }

    /// <summary>Waits between tries when another process holds the store at start (about five seconds in all).</summary>
    public static readonly TimeSpan[] DefaultOpenRetryDelays = [TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(750), TimeSpan.FromSeconds(2)];

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens the store in <paramref name="dataDirectory"/> (creating the folder) and reads every value. Never throws for
    /// a fault of the file: a store that cannot be read or created is reported in the log and starts empty.
    /// </summary>
    /// <remarks>A store locked by another process is tried again after each of <paramref name="openRetryDelays"/>.</remarks>
    public static PreferenceStore Open(string dataDirectory, Log log, TimeSpan[]? openRetryDelays = null)
    {
        var store = new PreferenceStore(Path.GetFullPath(Path.Combine(dataDirectory, FileName)), log, openRetryDelays ?? DefaultOpenRetryDelays);
        store.Load();
        return store;
    }

    private void Load()
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                _file = OpenFile(_values, "starting from defaults");
                return;
            }
            catch (Exception e) when (PreferenceFile.IsBusy(e) && attempt < _openRetryDelays.Length)
            {
                _values.Clear();
                Thread.Sleep(_openRetryDelays[attempt]);
            }
            catch (Exception e) when (PreferenceFile.IsStoreFault(e))
            {
                _values.Clear();
                _existingFileUnread = File.Exists(FilePath);
                string next = _existingFileUnread
                    ? "starting from defaults; the stored file is left untouched this session"
                    : "starting from defaults, kept in memory until a save succeeds";
                SaveProblem = Reason(e);
                _loggedProblem = SaveProblem;
                _log.Error($"Preference store '{FilePath}' cannot be opened ({SaveProblem}); {next}");
                return;
            }
        }
    }

    // A broken file is moved aside and replaced by a fresh one holding what could still be read of it; entries
    // with a value that does not fit fall back to their defaults one by one, with the original copied beside.
    // What happens to the other values is the caller's (told in the log line by whatNext).
    private PreferenceFile OpenFile(Dictionary<string, int>? readInto, string whatNext)
    {
        var badEntries = new List<string>();
        PreferenceFile file;
        try
        {
            file = PreferenceFile.Open(FilePath, readInto, badEntries);
        }
        catch (Exception e) when (PreferenceFile.IsBroken(e))
        {
            readInto?.Clear();
            var salvaged = e is PreferenceFileBrokenException broken ? broken.Salvaged : new Dictionary<string, int>();
            string aside = BrokenStoreFile.SetAside(FilePath, DateTime.Now);
            file = PreferenceFile.Open(FilePath, readInto: null);
            if (readInto == null || salvaged.Count == 0)
            {
                _log.Error($"Preference store '{FilePath}' is unreadable ({Reason(e)}); moved aside as '{Path.GetFileName(aside)}', {whatNext}");
                return file;
            }
            foreach (var (key, value) in salvaged) readInto[key] = value;
            file.Write(readInto);
            _log.Error($"Preference store '{FilePath}' is damaged ({Reason(e)}); {salvaged.Count} values could be read and were kept, the rest take their defaults; the original is kept as '{Path.GetFileName(aside)}'");
            return file;
        }
        if (badEntries.Count == 0 || readInto == null) return file;

        string copy = BrokenStoreFile.CopyBeside(FilePath, DateTime.Now);
        foreach (string entry in badEntries)
            _log.Error($"Preference store '{FilePath}': {entry}; its default is used (the original file is kept as '{Path.GetFileName(copy)}')");
        // The unusable entries leave the file now, so the copy is the only place that still has them.
        file.Write(readInto);
        return file;
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Sets a value in memory; it is stored at the next <see cref="Save"/>.</summary>
    public void SetInt(string key, int value)
    {
        ThrowIfDisposed();
        if (_values.TryGetValue(key, out int old) && old == value) return;
        StoreKey.Validate(key);
        _values[key] = value;
        _changedSinceSave = true;
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (_values.Remove(key)) _changedSinceSave = true;
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        if (_values.Count == 0) return;
        _values.Clear();
        _changedSinceSave = true;
    }

    /// <summary>A copy of all values, sorted by key (ordinal), for reports and tests.</summary>
    public IReadOnlyDictionary<string, int> Snapshot()
    {
        ThrowIfDisposed();
        return new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
    }

    /// <summary>
    /// Makes the current values durable, replacing the stored set. Returns true when they are on disk (at once when
    /// nothing changed since the last successful save); false after a logged fault, with the values kept in memory.
    /// </summary>
    public bool Save()
    {
        ThrowIfDisposed();
        if (!_changedSinceSave) return true;
        if (_existingFileUnread)
        {
            Failed("it could not be read at start, and writing over it would lose the stored values",
                $"Preference store '{FilePath}' was not saved: it could not be read at start, and writing over it would lose the stored values");
            return false;
        }
        try
        {
            // Reopened after a fault, so the folder or file that was missing or locked is tried afresh.
            _file ??= OpenFile(readInto: null, "saving the current values to a new store");
            _file.Write(_values);
            _changedSinceSave = false;
            if (SaveProblem != null) _log.Info($"Preference store '{FilePath}' saved again");
            SaveProblem = null;
            _loggedProblem = null;
            return true;
        }
        catch (Exception e) when (PreferenceFile.IsStoreFault(e))
        {
            _file?.Dispose();
            _file = null;
            string reason = Reason(e);
            Failed(reason, $"Preference store '{FilePath}' could not be saved ({reason}); values kept in memory, the next save tries again");
            return false;
        }
    }

    /// <summary>Why the current values are not on disk, or null while they are (or nothing was ever to be saved).</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>True while values changed since the last successful save wait to be written.</summary>
    public bool HasUnsavedChanges => _changedSinceSave;

    // One line per distinct failure: a store that stays locked for an hour is one line, not one per save.
    private void Failed(string reason, string line)
    {
        SaveProblem = reason;
        if (_loggedProblem == reason) return;
        _loggedProblem = reason;
        _log.Error(line);
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>Closes the file. Does not save: call <see cref="Save"/> first to keep changes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _file?.Dispose();
        _file = null;
    }
}
