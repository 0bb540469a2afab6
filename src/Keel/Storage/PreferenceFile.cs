using Microsoft.Data.Sqlite;

namespace Keel.Storage;

/// <summary>
/// The SQLite file behind <see cref="PreferenceStore"/>: one table of integers by key.
/// Uses a rollback journal with synchronous=FULL, so a commit is on disk when it returns and a crash at any
/// moment leaves the previous or the new set of values. The connection stays open while the store lives;
/// between saves it holds no lock.
/// </summary>
internal sealed class PreferenceFile : IDisposable
{
    /// <summary>Stored in the file header; a file with another number was not written by this store.</summary>
    private const long SchemaVersion = 1;

    // Compared letter for letter with the table SQLite reports, so a same-named table of another shape is refused.
    private const string CreateTable =
        "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) STRICT, WITHOUT ROWID";

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _insert;
    private readonly SqliteParameter _insertKey;
    private readonly SqliteParameter _insertValue;

    private PreferenceFile(SqliteConnection connection)
    {
        _connection = connection;
        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        _insert = connection.CreateCommand();
        _insert.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value)";
        _insertKey = _insert.Parameters.Add("$key", SqliteType.Text);
        _insertValue = _insert.Parameters.Add("$value", SqliteType.Integer);
    }

    /// <summary>True when <paramref name="e"/> says the file is not a usable preference store (as opposed to unreachable).</summary>
    public static bool IsBroken(Exception e) =>
        e is PreferenceFileBrokenException
        || e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    /// <summary>True when another connection holds the file: worth a second try in a moment.</summary>
    public static bool IsBusy(Exception e) => e is SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked };

    /// <summary>True for the faults of the file system and of SQLite that a store survives by staying in memory.</summary>
    public static bool IsStoreFault(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or PreferenceFileBrokenException;

    /// <summary>
    /// Opens <paramref name="path"/>, creating the folder, the file and its table when absent, checks that it is an
    /// intact preference store and copies its entries into <paramref name="readInto"/> when given; entries whose value
    /// does not fit are left out and named in <paramref name="badEntries"/>.
    /// Throws an exception for which <see cref="IsBroken"/> holds when the file is damaged or of another kind; for
    /// damaged pages it carries the entries that could still be read.
    /// </summary>
    public static PreferenceFile Open(string path, Dictionary<string, int>? readInto, List<string>? badEntries = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // SQLite would wait forever reading a FIFO; anything but a regular file is no store.
        if (RegularFile.IsOtherKind(path) && !Directory.Exists(path)) throw new PreferenceFileBrokenException("not a regular file");
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a broken file could not be moved aside.
            Pooling = false,
            // Seconds to wait for another process's lock before a save gives up and is retried at the next save.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            var file = new PreferenceFile(connection);
            file.Prepare(readInto, badEntries ?? []);
            return file;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void Prepare(Dictionary<string, int>? readInto, List<string> badEntries)
    {
        Execute("PRAGMA journal_mode=DELETE");
        Execute("PRAGMA synchronous=FULL");
        long version = (long)Scalar("PRAGMA user_version")!;
        long objects = (long)Scalar("SELECT count(*) FROM sqlite_schema")!;
        if (version == 0 && objects == 0)
        {
            CreateSchema();
            return;
        }
        if (version != SchemaVersion)
            throw new PreferenceFileBrokenException($"unknown format version {version}");
        if (Scalar("SELECT sql FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'") as string != CreateTable)
            throw new PreferenceFileBrokenException("no preference table of the expected shape");
        if (Scalar("PRAGMA quick_check") as string != "ok")
        {
            // Rows on intact pages are still the player's; they are handed up to be kept in a fresh file.
            var salvaged = new Dictionary<string, int>(StringComparer.Ordinal);
            try { ReadAll(salvaged, badEntries); }
            catch (SqliteException) { }
            throw new PreferenceFileBrokenException("damaged pages") { Salvaged = salvaged };
        }
        if (readInto != null) ReadAll(readInto, badEntries);
    }

    private void CreateSchema()
    {
        using var transaction = _connection.BeginTransaction();
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = CreateTable + "; PRAGMA user_version = " + SchemaVersion;
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    private void ReadAll(Dictionary<string, int> into, List<string> badEntries)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long value = reader.GetInt64(1);
            if (value is < int.MinValue or > int.MaxValue) badEntries.Add($"'{key}' holds {value}, outside the integer range");
            else into[key] = (int)value;
        }
    }

    /// <summary>Replaces every stored entry with <paramref name="values"/> in one transaction; on any fault nothing changes.</summary>
    public void Write(Dictionary<string, int> values)
    {
        using var transaction = _connection.BeginTransaction();
        _deleteAll.Transaction = transaction;
        _insert.Transaction = transaction;
        _deleteAll.ExecuteNonQuery();
        foreach (var (key, value) in values)
        {
            _insertKey.Value = key;
            _insertValue.Value = value;
            _insert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        _insert.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }
}

/// <summary>The file opens as SQLite but is not an intact preference store.</summary>
internal sealed class PreferenceFileBrokenException(string reason) : Exception(reason)
{
    /// <summary>Entries that could still be read from the broken file.</summary>
    public IReadOnlyDictionary<string, int> Salvaged { get; init; } = new Dictionary<string, int>();
}
