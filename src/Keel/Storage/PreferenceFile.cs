using SQLitePCL;

namespace Keel.Storage;

/// <summary>
/// The SQLite file behind <see cref="PreferenceStore"/>: one table of integers by key.
/// Uses a rollback journal with synchronous=FULL, so a commit is on disk when it returns and a crash at any
/// moment leaves the previous or the new set of values. The connection stays open while the store lives;
/// between saves it holds no lock. Talks to SQLite's own interface: the ADO.NET layer above it costs a start
/// tens of milliseconds (connection-string parsing, type descriptors) for nothing this file needs.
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

    private readonly sqlite3 _db;
    // Prepared at the first save: before the table exists they could not be.
    private sqlite3_stmt? _deleteAll;
    private sqlite3_stmt? _insert;

    private PreferenceFile(sqlite3 db) => _db = db;

    /// <summary>True when <paramref name="e"/> says the file is not a usable preference store (as opposed to unreachable).</summary>
    public static bool IsBroken(Exception e) =>
        e is PreferenceFileBrokenException
        || e is SqliteFault { Code: raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB };

    /// <summary>True when another connection holds the file: worth a second try in a moment.</summary>
    public static bool IsBusy(Exception e) => e is SqliteFault { Code: raw.SQLITE_BUSY or raw.SQLITE_LOCKED };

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
        Batteries_V2.Init();
        // No shared cache and no URI names: the file is this path and nothing else, and closing it lets it go.
        int rc = raw.sqlite3_open_v2(path, out sqlite3 db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE | raw.SQLITE_OPEN_PRIVATECACHE, null);
        PreferenceFile? file = null;
        try
        {
            if (rc != raw.SQLITE_OK) throw Fault(db, rc);
            raw.sqlite3_busy_timeout(db, BusyTimeoutMs);
            file = new PreferenceFile(db);
            file.Prepare(readInto, badEntries ?? []);
            return file;
        }
        catch
        {
            if (file != null) file.Dispose();
            else db.Dispose();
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
            string key = raw.sqlite3_column_text(statement, 0).utf8_to_string();
            long value = raw.sqlite3_column_int64(statement, 1);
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
            Run(_deleteAll);
            foreach (var (key, value) in values)
            {
                Check(raw.sqlite3_bind_text(_insert, 1, key));
                Check(raw.sqlite3_bind_int64(_insert, 2, value));
                Run(_insert);
            }
            Execute("COMMIT");
        }
        catch
        {
            // A failed COMMIT may already have ended the transaction; the rollback then has nothing to undo.
            raw.sqlite3_exec(_db, "ROLLBACK");
            throw;
        }
    }

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_db, sql, out sqlite3_stmt statement));
        return statement;
    }

    // One step of a statement: true while it has a row; a statement that is done is reset for its next use.
    private bool Step(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        if (rc == raw.SQLITE_ROW) return true;
        raw.sqlite3_reset(statement);
        if (rc != raw.SQLITE_DONE) throw Fault(_db, rc);
        return false;
    }

    private void Run(sqlite3_stmt statement)
    {
        while (Step(statement)) { }
    }

    private void Execute(string sql) => Check(raw.sqlite3_exec(_db, sql));

    private long ScalarInt64(string sql)
    {
        using var statement = Prepare(sql);
        return Step(statement) ? raw.sqlite3_column_int64(statement, 0) : 0;
    }

    private string? ScalarText(string sql)
    {
        using var statement = Prepare(sql);
        // The first row only: later rows (a check's further findings) may not even read.
        return Step(statement) && raw.sqlite3_column_type(statement, 0) == raw.SQLITE_TEXT
            ? raw.sqlite3_column_text(statement, 0).utf8_to_string()
            : null;
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw Fault(_db, rc);
    }

    private static SqliteFault Fault(sqlite3 db, int rc)
    {
        string message = db.IsInvalid ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string();
        return new SqliteFault(rc & 0xFF, message);
    }

    public void Dispose()
    {
        _insert?.Dispose();
        _deleteAll?.Dispose();
        _db.Dispose();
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
