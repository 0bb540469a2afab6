/*
 * Puts harmed, foreign, locked or uncreatable stores on disk and checks what PreferenceStore makes
 * of them: the values it still returns, what Save reports, which files appear beside the store and
 * how many errors the log counts. The helpers at StorePath build a valid store or overwrite it
 * with garbage or SQL, and a test then opens the same path through PreferenceStore.Open. Where the
 * old file must survive, its bytes are read after the harm and before the opening, since opening
 * may move or rewrite it. Tests finish by reopening, or by reading the values back, to show what
 * really reached the disk.
 */
using Keel.Diagnostics;
using Keel.Storage;
using Microsoft.Data.Sqlite;

namespace Keel.Tests.Storage;

/// <summary>Files that are not a usable store and file systems that refuse to write: never a crash, never lost values.</summary>
[Trait("Kind", "Robustness")]
public sealed class PreferenceStoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so a theory row starts with an empty folder
    /// and a log at zero. The exact error counts and the single-file checks below depend on that.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly Log _log = new() { WriteToConsole = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string StorePath => _folder.File(PreferenceStore.FileName);

    /// <summary>
    /// These names are also the case labels in WriteUnreadableStore; a name added here without a
    /// case there ends in its ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> UnreadableStores() =>
        new() { "garbage bytes", "garbage with journal", "other database", "newer format" };

    [Theory]
    [MemberData(nameof(UnreadableStores))]
    public void Unreadable_store_is_set_aside_and_the_game_starts_from_defaults(string kind)
    {
        WriteUnreadableStore(kind);
        // Must be read before Open, which moves the file away; it is the reference for the byte
        // comparison with the set-aside file.
        byte[] original = File.ReadAllBytes(StorePath);

        using (var store = PreferenceStore.Open(_folder.Path, _log))
        {
            Assert.Empty(store.Snapshot());
            // The default of 7 comes back because the new store has no such key.
            Assert.Equal(7, store.GetInt("Coins", 7));
            store.SetInt("Coins", 3);
            Assert.True(store.Save());
        }

        // The "newer format" case also opens a store with this log while it builds the file, so a
        // single line here means that building logged nothing.
        string error = Assert.Single(_log.Recent());
        Assert.StartsWith("[error] ", error);
        Assert.Contains(StorePath, error);
        // The pattern would also match a journal moved along with the store, so names ending in
        // -journal are filtered out before counting.
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.broken-*"), f => !f.EndsWith("-journal"));
        Assert.Matches(@"prefs\.db\.broken-\d{8}-\d{6}$", aside);
        Assert.Contains(Path.GetFileName(aside), error);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // SQLite pairs a journal with a database by name, so one left here could be applied to the
        // new store.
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
                // A healthy SQLite file that has no prefs table, so it has to be told apart by its
                // content and not by a read error.
                Sql("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)");
                break;
            case "newer format":
                WriteValidStore(keyCount: 3);
                // The entries stay readable; the changed version number alone must make the store
                // refuse the file.
                Sql("PRAGMA user_version = 2");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// All three values fit SQLite's 64-bit integers but not an int. A plain cast would hide that:
    /// 1 &lt;&lt; 40 would become 0, -2147483649 would wrap to 2147483647 and the largest long
    /// would turn into -1.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807")]
    [InlineData("-2147483649")]
    [InlineData("1 << 40")]
    public void One_value_out_of_range_costs_that_value_alone_and_the_original_is_kept_beside(string value)
    {
        WriteValidStore(keyCount: 3);
        Sql($"UPDATE prefs SET value = {value} WHERE key = 'key1'");
        byte[] original = File.ReadAllBytes(StorePath);

        using (var store = PreferenceStore.Open(_folder.Path, _log))
        {
            Assert.Equal(new Dictionary<string, int> { ["key0"] = 0, ["key2"] = 2 }, store.Snapshot());
            Assert.Equal(5, store.GetInt("key1", 5));
            Assert.Null(store.SaveProblem);
        }

        string error = Assert.Single(_log.Recent());
        Assert.Contains("'key1'", error);
        string copy = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.salvaged-*"));
        Assert.Contains(Path.GetFileName(copy), error);
        Assert.Equal(original, File.ReadAllBytes(copy));
        // A single bad value leaves a copy named "salvaged"; the name "broken" is kept for a store
        // that is set aside, so none may appear here.
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs.db.broken-*"));

        // The store itself no longer holds the bad entry: the next start is quiet.
        using (var reopened = PreferenceStore.Open(_folder.Path, _log))
            Assert.Equal(new Dictionary<string, int> { ["key0"] = 0, ["key2"] = 2 }, reopened.Snapshot());
        Assert.Equal(1, _log.Errors);
    }

    [Fact]
    public void Damaged_pages_keep_every_entry_that_still_reads_and_the_file_is_set_aside_whole()
    {
        WriteValidStore(keyCount: 2000);
        // Integer division puts the start on a page boundary near the middle: in a file of 13
        // pages, 13 / 2 = 6 and writing starts at 6 * 4096 = 24576. An unaligned start would
        // damage three pages instead of two.
        using (var file = new FileStream(StorePath, FileMode.Open, FileAccess.Write))
        {
            // The header, the schema and the table's root stay intact; two leaf pages in the middle are overwritten.
            file.Position = file.Length / 4096 / 2 * 4096;
            file.Write(Garbage(2 * 4096));
        }
        byte[] original = File.ReadAllBytes(StorePath);

        IReadOnlyDictionary<string, int> kept;
        using (var store = PreferenceStore.Open(_folder.Path, _log))
            kept = store.Snapshot();

        // The upper bound of 1999 proves that the garbage hit stored entries, the lower bound that
        // the rest was not given up with them.
        Assert.InRange(kept.Count, 1, 1999);
        // What is kept is exactly what was stored; nothing read from a damaged page is invented.
        Assert.All(kept, pair => Assert.Equal($"key{pair.Value}", pair.Key));
        string error = Assert.Single(_log.Recent());
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.broken-*"), f => !f.EndsWith("-journal"));
        Assert.Contains(Path.GetFileName(aside), error);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // Nothing in this test calls Save after the damage, so the store itself must have written
        // the kept entries to the new file.
        using (var reopened = PreferenceStore.Open(_folder.Path, _log))
            Assert.Equal(kept, reopened.Snapshot());
        Assert.Equal(1, _log.Errors);
    }

    /// <summary>
    /// Each value equals the number in its key, so a test can check any surviving entry by itself.
    /// The store is closed on return, which leaves the file free to be changed or read.
    /// </summary>
    private void WriteValidStore(int keyCount)
    {
        using var store = PreferenceStore.Open(_folder.Path, _log);
        for (int i = 0; i < keyCount; i++) store.SetInt($"key{i}", i);
        Assert.True(store.Save());
    }

    private void Sql(string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled connection
        // would keep it open while the test goes on to read or move it.
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        // The length is also the seed, so a given length yields the same bytes on every call and a
        // failure can be repeated.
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
        // The blocker takes the place of the data folder itself or of the store file inside it. In
        // the second case, creating the blocker also creates the data folder around it.
        string blocker = fault == "file in place of the folder" ? dataFolder : Path.Combine(dataFolder, PreferenceStore.FileName);
        if (fault == "file in place of the folder") File.WriteAllText(blocker, "not a folder");
        else Directory.CreateDirectory(blocker);

        using (var store = PreferenceStore.Open(dataFolder, _log))
        {
            Assert.Equal(1, _log.Errors);
            store.SetInt("Coins", 40);
            Assert.False(store.Save());
            // The fault that stopped the opening is the one that stops the save: no second line for it.
            Assert.Equal(1, _log.Errors);
            Assert.NotNull(store.SaveProblem);
            Assert.Equal(40, store.GetInt("Coins"));

            // Directory.Delete without the recursive flag throws if the folder is not empty, so
            // this also checks that the store left nothing inside the blocker.
            if (fault == "file in place of the folder") File.Delete(blocker);
            else Directory.Delete(blocker);
            // The same store object recovers without being reopened. With the blocking file
            // deleted there is no data folder at all, so Save has to create it.
            Assert.True(store.Save());
        }

        using (var reopened = PreferenceStore.Open(dataFolder, _log))
            Assert.Equal(40, reopened.GetInt("Coins"));
        Assert.Equal(1, _log.Errors);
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
            // A second refusal shows that the failed save did not mark the values as written.
            Assert.False(store.Save());
            // Going to 3 and back to 2 must not look like "nothing changed": the file still holds
            // 1, so the next Save has to write and is refused again.
            store.SetInt("Coins", 3);
            store.SetInt("Coins", 2);
            Assert.False(store.Save());
            // The same fault again is not a new line.
            Assert.Equal(1, _log.Errors);
            Assert.Contains(StorePath, Assert.Single(_log.Recent()));
            Assert.Equal("database is locked", store.SaveProblem);
            Assert.Equal(2, store.GetInt("Coins"));
        }

        // Nothing of the refused save reached the file.
        using (var other = PreferenceStore.Open(_folder.Path, _log))
            Assert.Equal(new Dictionary<string, int> { ["Coins"] = 1 }, other.Snapshot());

        // No value is set after the lock goes; Save writes what the refused attempts left pending.
        Assert.True(store.Save());
        Assert.Null(store.SaveProblem);
        // The recovery gets its own log line, which is not counted as an error.
        Assert.EndsWith("saved again", _log.Recent()[^1]);
        using (var reopened = PreferenceStore.Open(_folder.Path, _log))
            Assert.Equal(new Dictionary<string, int> { ["Coins"] = 2, ["Player2Lock"] = 1 }, reopened.Snapshot());
        Assert.Equal(1, _log.Errors);
    }

    [Fact]
    public async Task A_store_locked_at_start_is_tried_again_and_read_once_the_lock_goes()
    {
        using (var first = PreferenceStore.Open(_folder.Path, _log))
        {
            first.SetInt("Coins", 900);
            Assert.True(first.Save());
        }

        var holder = PreferenceStoreTests.LockStore(StorePath);
        // The lock is released from another task because Open blocks this thread while it waits
        // for its retries.
        var release = Task.Run(async () =>
        {
            await Task.Delay(300);
            holder.Dispose();
        }, TestContext.Current.CancellationToken);
        // The waits add up to 1.6 s and the lock goes after about 0.3 s, which leaves room for a
        // retry after the release.
        using var store = PreferenceStore.Open(_folder.Path, _log, [TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(400), TimeSpan.FromSeconds(1)]);
        await release;
        Assert.Equal(900, store.GetInt("Coins"));
        Assert.Null(store.SaveProblem);
        Assert.Equal(0, _log.Errors);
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
            // One wait of 50 ms makes Open give up while the lock is still held.
            using var store = PreferenceStore.Open(_folder.Path, _log, [TimeSpan.FromMilliseconds(50)]);
            // Stored values that could not be read look like missing keys; SaveProblem is what
            // tells the two apart.
            Assert.False(store.HasKey("Coins"));
            Assert.Equal("database is locked", store.SaveProblem);
            store.SetInt("Coins", 0);
            // Even once the lock is gone, this session must not replace values it never read.
            Assert.False(store.Save());
            Assert.NotNull(store.SaveProblem);
        }

        using var reopened = PreferenceStore.Open(_folder.Path, _log);
        // Reading 900 shows that neither the refused Save nor disposing that store put the 0 in
        // its place.
        Assert.Equal(900, reopened.GetInt("Coins"));
    }
}
