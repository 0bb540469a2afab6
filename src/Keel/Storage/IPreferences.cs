namespace Keel.Storage;

/// <summary>Integers by key with an explicit save that makes every value durable.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    void DeleteKey(string key);

    /// <summary>Writes every value durably; false (with an error line logged) when the write failed and will be retried.</summary>
    bool Save();

    IReadOnlyDictionary<string, int> Snapshot();

    /// <summary>Why the values are not on disk (the last save or the opening failed), or null while they are.</summary>
    string? SaveProblem => null;
}

/// <summary>Preferences held only in memory (tests, and the fallback when no store can be opened).</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);

    public bool Save()
    {
        SaveCount++;
        return true;
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
}
