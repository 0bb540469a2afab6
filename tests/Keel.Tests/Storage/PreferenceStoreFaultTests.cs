using Keel.Diagnostics;
using Keel.Storage;
using Microsoft.Data.Sqlite;

namespace Keel.Tests.Storage;

/// <summary>Files that are not a usable store and file systems that refuse to write: never a crash, never lost values.</summary>
[Trait("Kind", "Robustness")]
public sealed class PreferenceStoreFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new() { WriteToConsole = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string StorePath => _folder.File(PreferenceStore.FileName);

    public static TheoryData<string> UnreadableStores() =>
        new() { "garbage bytes", "garbage with journal", "other database", "newer format", "value out of range", "damaged pages" };

    [Theory]
    [MemberData(nameof(UnreadableStores))]
    public void Unreadable_store_is_set_aside_and_the_game_starts_from_defaults(string kind)
    {
        WriteUnreadableStore(kind);
        byte[] original = File.ReadAllBytes(StorePath);

        using (var store = PreferenceStore.Open(_folder.Path, _log))
        {
            Assert.Empty(store.Snapshot());
            Assert.Equal(7, store.GetInt("Coins", 7));
            store.SetInt("Coins", 3);
            Assert.True(store.Save());
        }

        string error = Assert.Single(_log.Recent());
        Assert.StartsWith("[error] ", error);
        Assert.Contains(StorePath, error);
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.broken-*"), f => !f.EndsWith("-journal"));
        Assert.Matches(@"prefs\.db\.broken-\d{8}-\d{6}$", aside);
        Assert.Contains(Path.GetFileName(aside), error);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.False(File.Exists(StorePath + "-journal"));

        using (var reopened = PreferenceStore.Open(_folder.Path, _log))
            Assert.Equal(3, reopened.GetInt("Coins"));
        Assert.Equal(1, _log.Errors);
    }

    private void WriteUnreadableStore(string kind)
    {
        switch (kind)
        {
            case "garbage bytes":
                File.WriteAllBytes(StorePath, Garbage(4096));
                break;
            case "garbage with journal":
                File.WriteAllBytes(StorePath, Garbage(4096));
                File.WriteAllBytes(StorePath + "-journal", Garbage(512));
                break;
            case "other database":
                Sql("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)");
                break;
            case "newer format":
                WriteValidStore(keyCount: 3);
                Sql("PRAGMA user_version = 2");
                break;
            case "value out of range":
                WriteValidStore(keyCount: 3);
                Sql("UPDATE prefs SET value = 1 << 40 WHERE key = 'key1'");
                break;
            case "damaged pages":
                WriteValidStore(keyCount: 2000);
                using (var file = new FileStream(StorePath, FileMode.Open, FileAccess.Write))
                {
                    // Page 1 (the header and schema) stays intact; the table's pages behind it are overwritten.
                    file.Position = 4096;
                    file.Write(Garbage(4 * 4096));
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private void WriteValidStore(int keyCount)
    {
        using var store = PreferenceStore.Open(_folder.Path, _log);
        for (int i = 0; i < keyCount; i++) store.SetInt($"key{i}", i);
        Assert.True(store.Save());
    }

    private void Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    // Tests run as root, where a read-only mode on the folder does not stop writes. The faults are made so that
    // root cannot get past them either: a plain file where the data folder should be (the folder cannot be created)
    // or a folder where the store file should be (the file cannot be created or opened).
    public static TheoryData<string> UnwritablePlaces() => new() { "file in place of the folder", "folder in place of the file" };

    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    public void Store_that_cannot_be_created_works_in_memory_until_the_fault_is_cleared(string fault)
    {
        string dataFolder = _folder.File("data");
        string blocker = fault == "file in place of the folder" ? dataFolder : Path.Combine(dataFolder, PreferenceStore.FileName);
        if (fault == "file in place of the folder") File.WriteAllText(blocker, "not a folder");
        else Directory.CreateDirectory(blocker);

        using (var store = PreferenceStore.Open(dataFolder, _log))
        {
            Assert.Equal(1, _log.Errors);
            store.SetInt("Coins", 40);
            Assert.False(store.Save());
            Assert.Equal(2, _log.Errors);
            Assert.Equal(40, store.GetInt("Coins"));

            if (fault == "file in place of the folder") File.Delete(blocker);
            else Directory.Delete(blocker);
            Assert.True(store.Save());
        }

        using (var reopened = PreferenceStore.Open(dataFolder, _log))
            Assert.Equal(40, reopened.GetInt("Coins"));
        Assert.Equal(2, _log.Errors);
        Assert.All(_log.Recent(), line => Assert.Contains(Path.Combine(dataFolder, PreferenceStore.FileName), line));
    }

    [Fact]
    public void Save_blocked_by_another_process_keeps_values_writes_nothing_and_is_retried()
    {
        using var store = PreferenceStore.Open(_folder.Path, _log);
        store.SetInt("Coins", 1);
        Assert.True(store.Save());

        using (PreferenceStoreTests.LockStore(StorePath))
        {
            store.SetInt("Coins", 2);
            store.SetInt("Player2Lock", 1);
            Assert.False(store.Save());
            Assert.Equal(1, _log.Errors);
            Assert.Contains(StorePath, Assert.Single(_log.Recent()));
            Assert.Equal(2, store.GetInt("Coins"));
        }

        // Nothing of the refused save reached the file.
        using (var other = PreferenceStore.Open(_folder.Path, _log))
            Assert.Equal(new Dictionary<string, int> { ["Coins"] = 1 }, other.Snapshot());

        Assert.True(store.Save());
        using (var reopened = PreferenceStore.Open(_folder.Path, _log))
            Assert.Equal(new Dictionary<string, int> { ["Coins"] = 2, ["Player2Lock"] = 1 }, reopened.Snapshot());
        Assert.Equal(1, _log.Errors);
    }

    [Fact]
    public void Store_locked_at_start_is_never_overwritten_with_defaults()
    {
        using (var first = PreferenceStore.Open(_folder.Path, _log))
        {
            first.SetInt("Coins", 900);
            Assert.True(first.Save());
        }

        using (PreferenceStoreTests.LockStore(StorePath))
        {
            using var store = PreferenceStore.Open(_folder.Path, _log);
            Assert.False(store.HasKey("Coins"));
            store.SetInt("Coins", 0);
            // Even once the lock is gone, this session must not replace values it never read.
            Assert.False(store.Save());
        }

        using var reopened = PreferenceStore.Open(_folder.Path, _log);
        Assert.Equal(900, reopened.GetInt("Coins"));
    }
}
