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
    private bool _changedSinceSave;
    private bool _disposed;

    // Set when an existing store file could not be read at start (locked, no permission): its values are unknown, so
    // writing this session's values over it could erase the player's progress. Such a store is never overwritten.
    private bool _existingFileUnread;

    private PreferenceStore(string filePath, Log log)
    {
        FilePath = filePath;
        _log = log;
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens the store in <paramref name="dataDirectory"/> (creating the folder) and reads every value. Never throws for
    /// a fault of the file: a store that cannot be read or created is reported in the log and starts empty.
    /// </summary>
    public static PreferenceStore Open(string dataDirectory, Log log)
    {
        var store = new PreferenceStore(Path.GetFullPath(Path.Combine(dataDirectory, FileName)), log);
        store.Load();
        return store;
    }

    private void Load()
    {
        try
        {
            _file = OpenFile(_values, "starting from defaults");
        }
        catch (Exception e) when (PreferenceFile.IsStoreFault(e))
        {
            _values.Clear();
            _existingFileUnread = File.Exists(FilePath);
            string next = _existingFileUnread
                ? "starting from defaults; the stored file is left untouched this session"
                : "starting from defaults, kept in memory until a save succeeds";
            _log.Error($"Preference store '{FilePath}' cannot be opened ({Reason(e)}); {next}");
        }
    }

    // A broken file is moved aside and replaced by an empty one; what happens to the values is the caller's
    // (told in the log line by whatNext).
    private PreferenceFile OpenFile(Dictionary<string, int>? readInto, string whatNext)
    {
        try
        {
            return PreferenceFile.Open(FilePath, readInto);
        }
        catch (Exception e) when (PreferenceFile.IsBroken(e))
        {
            readInto?.Clear();
            string aside = BrokenStoreFile.SetAside(FilePath, DateTime.Now);
            _log.Error($"Preference store '{FilePath}' is unreadable ({Reason(e)}); moved aside as '{Path.GetFileName(aside)}', {whatNext}");
            return PreferenceFile.Open(FilePath, readInto: null);
        }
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
            _log.Error($"Preference store '{FilePath}' was not saved: it could not be read at start, and writing over it would lose the stored values");
            return false;
        }
        try
        {
            // Reopened after a fault, so the folder or file that was missing or locked is tried afresh.
            _file ??= OpenFile(readInto: null, "saving the current values to a new store");
            _file.Write(_values);
            _changedSinceSave = false;
            return true;
        }
        catch (Exception e) when (PreferenceFile.IsStoreFault(e))
        {
            _file?.Dispose();
            _file = null;
            _log.Error($"Preference store '{FilePath}' could not be saved ({Reason(e)}); values kept in memory, the next save tries again");
            return false;
        }
    }

    // Exception texts end with a full stop; the log line goes on after them.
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
