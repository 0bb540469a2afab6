using Keel.Diagnostics;
using Keel.Storage;
using Microsoft.Data.Sqlite;

namespace Keel.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new() { WriteToConsole = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Values_and_deletions_survive_reopen()
    {
        // Keys are bound as parameters, so text that would break a concatenated statement is just a key.
        var expected = new Dictionary<string, int>
        {
            ["Coins"] = 1250,
            ["UnlockedLevelIndex"] = 7,
            ["x'); DROP TABLE prefs; --"] = -3,
            ["\"quoted\" key with spaces"] = int.MinValue,
            ["Schlüssel ключ 鍵 🚚"] = int.MaxValue,
            ["nul\0inside"] = 42,
            [""] = 5,
            [new string('k', 300) + "é"] = 9,
        };
        using (var store = PreferenceStore.Open(_folder.Path, _log))
        {
            foreach (var (key, value) in expected) store.SetInt(key, value);
            store.SetInt("Player2Lock", 1);
            Assert.True(store.Save());
            store.DeleteKey("Player2Lock");
            Assert.True(store.Save());
        }

        using (var store = PreferenceStore.Open(_folder.Path, _log))
        {
            var snapshot = store.Snapshot();
            Assert.Equal(expected.OrderBy(e => e.Key, StringComparer.Ordinal), snapshot);
            Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), snapshot.Keys);
            Assert.False(store.HasKey("Player2Lock"));
            Assert.Equal(1, store.GetInt("Player2Lock", 1));

            store.DeleteAll();
            Assert.True(store.Save());
        }

        using (var store = PreferenceStore.Open(_folder.Path, _log))
            Assert.Empty(store.Snapshot());
        Assert.Equal(0, _log.Errors);
    }

    [Fact]
    public void Save_with_nothing_changed_does_not_touch_the_file()
    {
        using var store = PreferenceStore.Open(_folder.Path, _log);
        store.SetInt("Coins", 10);
        Assert.True(store.Save());

        // While another process holds the write lock, a save that has to write fails; one that has nothing to
        // write returns at once.
        using var other = LockStore(_folder.File(PreferenceStore.FileName));
        store.SetInt("Coins", 10);
        Assert.True(store.Save());
        Assert.Equal(0, _log.Errors);
    }

    [Trait("Kind", "Robustness")]
    [Theory]
    [InlineData("", 0xD800, "")]
    [InlineData("end", 0xDBFF, "")]
    [InlineData("", 0xDC00, "start")]
    public void Key_with_unpaired_surrogate_is_refused(string before, int surrogate, string after)
    {
        // Stored as UTF-8 such keys would all read back as U+FFFD and collide. (Built here: test data in
        // attributes loses lone surrogates on its way to the runner.)
        string key = before + (char)surrogate + after;
        using var store = PreferenceStore.Open(_folder.Path, _log);
        Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
        Assert.False(store.HasKey(key));
        store.SetInt("pair \uD83D\uDE9A", 1);
        Assert.True(store.HasKey("pair \uD83D\uDE9A"));
    }

    /// <summary>Holds the database's exclusive lock from another connection until disposed.</summary>
    internal static SqliteConnection LockStore(string path)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "BEGIN EXCLUSIVE";
        command.ExecuteNonQuery();
        return connection;
    }
}
