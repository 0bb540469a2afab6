namespace Keel.Storage;

/// <summary>
/// The SQLite file behind <see cref="PreferenceStore"/>: one table of integers by key.
/// Uses a rollback journal with synchronous=FULL, so a commit is on disk when it returns and a crash at any
/// moment leaves the previous or the new set of values. The connection stays open while the store lives;
/// between saves it holds no lock. Talks to SQLite's own interface (<see cref="Sqlite3"/>): the ADO.NET layer above
/// it costs a start tens of milliseconds (connection-string parsing, type descriptors) for nothing this file needs.
/// </summary>
internal sealed class PreferenceFile : IDisposable
{
    /// <summary>Stored in the file header; a file with another number was not written by this store.</summary>
    private const long SchemaVersion = 1;

    // Compared letter for letter with the table SQLite reports, so a same-named table of another shape is refused.
    private const string CreateTable =
        "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) STRICT, WITHOUT ROWID";

    // Milliseconds to wait for another process's lock before a statement gives up (a save is retried at the next save).
    private const int BusyTimeoutMs = 1000;

    private readonly nint _db;
    // Prepared at the first save: before the table exists they could not be.
    private Statement? _deleteAll;
    private Statement? _insert;
    private bool _disposed;

    private PreferenceFile(nint db) => _db = db;

    /// <summary>A prepared statement, finalised when disposed.</summary>
    private readonly struct Statement(nint handle) : IDisposable
    {
        public nint Handle { get; } = handle;

        public void Dispose() => Sqlite3.Finalize(Handle);
    }

    /// <summary>True when <paramref name="e"/> says the file is not a usable preference store (as opposed to unreachable).</summary>
    public static bool IsBroken(Exception e) =>
        e is PreferenceFileBrokenException
        || e is SqliteFault { Code: Sqlite3.Corrupt or Sqlite3.NotADatabase };

    /// <summary>True when another connection holds the file: worth a second try in a moment.</summary>
    public static bool IsBusy(Exception e) => e is SqliteFault { Code: Sqlite3.Busy or Sqlite3.Locked };

    /// <summary>True for the faults of the file system and of SQLite that a store survives by staying in memory.</summary>
    public static bool IsStoreFault(Exception e) =>
        e is SqliteFault or IOException or UnauthorizedAccessException or PreferenceFileBrokenException;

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
        // No shared cache and no URI names: the file is this path and nothing else, and closing it lets it go.
        int rc = Sqlite3.Open(path, out nint db, Sqlite3.OpenReadWrite | Sqlite3.OpenCreate | Sqlite3.OpenPrivateCache, 0);
        PreferenceFile? file = null;
        try
        {
            if (rc != Sqlite3.Ok) throw Fault(db, rc);
            Sqlite3.BusyTimeout(db, BusyTimeoutMs);
            file = new PreferenceFile(db);
            file.Prepare(readInto, badEntries ?? []);
            return file;
        }
        catch
        {
            // A failed open may still have made a handle, which must be closed too.
            if (file != null) file.Dispose();
            else Sqlite3.Close(db);
            throw;
        }
    }

    private void Prepare(Dictionary<string, int>? readInto, List<string> badEntries)
    {
        Execute("PRAGMA journal_mode=DELETE");
        long version = ScalarInt64("PRAGMA user_version");
        long objects = ScalarInt64("SELECT count(*) FROM sqlite_schema");
        if (version == 0 && objects == 0)
        {
            // A new file holds nothing of the player's yet, so its table is not forced to disk: the first save's
            // commit flushes the whole file. A power cut before that leaves an empty or broken file, which is
            // created afresh (or set aside) at the next start, with nothing lost.
            Execute("PRAGMA synchronous=OFF");
            Execute("BEGIN IMMEDIATE; " + CreateTable + "; PRAGMA user_version = " + SchemaVersion + "; COMMIT");
            Execute("PRAGMA synchronous=FULL");
            return;
        }
        Execute("PRAGMA synchronous=FULL");
        if (version != SchemaVersion)
            throw new PreferenceFileBrokenException($"unknown format version {version}");
        if (ScalarText("SELECT sql FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'") != CreateTable)
            throw new PreferenceFileBrokenException("no preference table of the expected shape");
        if (ScalarText("PRAGMA quick_check") != "ok")
        {
            // Rows on intact pages are still the player's; they are handed up to be kept in a fresh file.
            var salvaged = new Dictionary<string, int>(StringComparer.Ordinal);
            try { ReadAll(salvaged, badEntries); }
            catch (SqliteFault) { }
            throw new PreferenceFileBrokenException("damaged pages") { Salvaged = salvaged };
        }
        if (readInto != null) ReadAll(readInto, badEntries);
    }

    private void ReadAll(Dictionary<string, int> into, List<string> badEntries)
    {
        using var statement = Prepare("SELECT key, value FROM prefs");
        while (Step(statement))
        {
            string key = Sqlite3.ColumnText(statement.Handle, 0);
            long value = Sqlite3.ColumnInt64(statement.Handle, 1);
            if (value is < int.MinValue or > int.MaxValue) badEntries.Add($"'{key}' holds {value}, outside the integer range");
            else into[key] = (int)value;
        }
    }

    /// <summary>Replaces every stored entry with <paramref name="values"/> in one transaction; on any fault nothing changes.</summary>
    public void Write(Dictionary<string, int> values)
    {
        _deleteAll ??= Prepare("DELETE FROM prefs");
        _insert ??= Prepare("INSERT INTO prefs (key, value) VALUES (?1, ?2)");
        Execute("BEGIN IMMEDIATE");
        try
        {
            Run(_deleteAll.Value);
            var insert = _insert.Value;
            foreach (var (key, value) in values)
            {
                Check(Sqlite3.BindText(insert.Handle, 1, key));
                Check(Sqlite3.BindInt64(insert.Handle, 2, value));
                Run(insert);
            }
            Execute("COMMIT");
        }
        catch
        {
            // A failed COMMIT may already have ended the transaction; the rollback then has nothing to undo.
            Sqlite3.Exec(_db, "ROLLBACK");
            throw;
        }
    }

    private Statement Prepare(string sql)
    {
        Check(Sqlite3.Prepare(_db, sql, -1, out nint statement, 0));
        return new Statement(statement);
    }

    // One step of a statement: true while it has a row; a statement that is done is reset for its next use.
    private bool Step(Statement statement)
    {
        int rc = Sqlite3.Step(statement.Handle);
        if (rc == Sqlite3.Row) return true;
        Sqlite3.Reset(statement.Handle);
        if (rc != Sqlite3.Done) throw Fault(_db, rc);
        return false;
    }

    private void Run(Statement statement)
    {
        while (Step(statement)) { }
    }

    private void Execute(string sql) => Check(Sqlite3.Exec(_db, sql));

    private long ScalarInt64(string sql)
    {
        using var statement = Prepare(sql);
        return Step(statement) ? Sqlite3.ColumnInt64(statement.Handle, 0) : 0;
    }

    private string? ScalarText(string sql)
    {
        using var statement = Prepare(sql);
        // The first row only: later rows (a check's further findings) may not even read.
        return Step(statement) && Sqlite3.ColumnType(statement.Handle, 0) == Sqlite3.Text
            ? Sqlite3.ColumnText(statement.Handle, 0)
            : null;
    }

    private void Check(int rc)
    {
        if (rc != Sqlite3.Ok) throw Fault(_db, rc);
    }

    private static SqliteFault Fault(nint db, int rc) => new(rc & 0xFF, Sqlite3.ErrorMessage(db, rc));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _insert?.Dispose();
        _deleteAll?.Dispose();
        Sqlite3.Close(_db);
    }
}

/// <summary>A result code of SQLite other than success, with its text (e.g. "database is locked").</summary>
internal sealed class SqliteFault(int code, string message) : Exception(message)
{
    /// <summary>The primary result code (SQLITE_BUSY, SQLITE_CORRUPT, ...).</summary>
    public int Code { get; } = code;
}

/// <summary>The file opens as SQLite but is not an intact preference store.</summary>
internal sealed class PreferenceFileBrokenException(string reason) : Exception(reason)
{
    /// <summary>Entries that could still be read from the broken file.</summary>
    public IReadOnlyDictionary<string, int> Salvaged { get; init; } = new Dictionary<string, int>();
}
