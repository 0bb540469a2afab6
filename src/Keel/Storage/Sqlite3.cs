using System.Runtime.InteropServices;

namespace Keel.Storage;

/// <summary>
/// The few calls of SQLite's C interface that <see cref="PreferenceFile"/> makes, on raw handles. Every parameter is
/// a plain value, so the calls are compiled ahead of time with the rest of the engine; a binding built on safe
/// handles needs marshalling code made at run time, some milliseconds of every start.
/// </summary>
internal static unsafe partial class Sqlite3
{
    private const string Library = "e_sqlite3";

    public const int Ok = 0;
    public const int Busy = 5;
    public const int Locked = 6;
    public const int Corrupt = 11;
    public const int NotADatabase = 26;
    public const int Row = 100;
    public const int Done = 101;
    public const int Text = 3;

    public const int OpenReadWrite = 0x00000002;
    public const int OpenCreate = 0x00000004;
    public const int OpenPrivateCache = 0x00040000;

    // SQLite copies the bound text before the call returns.
    private static readonly nint Transient = -1;

    [LibraryImport(Library, EntryPoint = "sqlite3_open_v2", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, out nint db, int flags, nint vfs);

    [LibraryImport(Library, EntryPoint = "sqlite3_close_v2")]
    public static partial int Close(nint db);

    [LibraryImport(Library, EntryPoint = "sqlite3_busy_timeout")]
    public static partial int BusyTimeout(nint db, int milliseconds);

    [LibraryImport(Library, EntryPoint = "sqlite3_exec", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Exec(nint db, string sql, nint callback, nint argument, nint errorMessage);

    /// <summary>Runs one or more statements that return no rows.</summary>
    public static int Exec(nint db, string sql) => Exec(db, sql, 0, 0, 0);

    [LibraryImport(Library, EntryPoint = "sqlite3_prepare_v2", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Prepare(nint db, string sql, int bytes, out nint statement, nint tail);

    [LibraryImport(Library, EntryPoint = "sqlite3_step")]
    public static partial int Step(nint statement);

    [LibraryImport(Library, EntryPoint = "sqlite3_reset")]
    public static partial int Reset(nint statement);

    [LibraryImport(Library, EntryPoint = "sqlite3_finalize")]
    public static partial int Finalize(nint statement);

    [LibraryImport(Library, EntryPoint = "sqlite3_column_type")]
    public static partial int ColumnType(nint statement, int column);

    [LibraryImport(Library, EntryPoint = "sqlite3_column_int64")]
    public static partial long ColumnInt64(nint statement, int column);

    [LibraryImport(Library, EntryPoint = "sqlite3_column_text")]
    private static partial byte* ColumnTextPointer(nint statement, int column);

    [LibraryImport(Library, EntryPoint = "sqlite3_column_bytes")]
    private static partial int ColumnBytes(nint statement, int column);

    /// <summary>The column's value as text ("" for NULL).</summary>
    public static string ColumnText(nint statement, int column)
    {
        // The text first, then its length: asking for the text may convert the value, which sets the length.
        byte* text = ColumnTextPointer(statement, column);
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text, ColumnBytes(statement, column));
    }

    [LibraryImport(Library, EntryPoint = "sqlite3_bind_text")]
    private static partial int BindText(nint statement, int index, byte* text, int bytes, nint destructor);

    public static int BindText(nint statement, int index, string value)
    {
        int length = System.Text.Encoding.UTF8.GetByteCount(value);
        // One byte more than the text, so that even "" has an address (a null one would bind NULL).
        Span<byte> bytes = length < 256 ? stackalloc byte[length + 1] : new byte[length + 1];
        System.Text.Encoding.UTF8.GetBytes(value, bytes);
        fixed (byte* p = bytes) return BindText(statement, index, p, length, Transient);
    }

    [LibraryImport(Library, EntryPoint = "sqlite3_bind_int64")]
    public static partial int BindInt64(nint statement, int index, long value);

    [LibraryImport(Library, EntryPoint = "sqlite3_errmsg")]
    private static partial byte* ErrorMessagePointer(nint db);

    [LibraryImport(Library, EntryPoint = "sqlite3_errstr")]
    private static partial byte* ErrorTextPointer(int code);

    /// <summary>What went wrong on <paramref name="db"/>, or the generic text of <paramref name="code"/> without a connection.</summary>
    public static string ErrorMessage(nint db, int code)
    {
        byte* text = db != 0 ? ErrorMessagePointer(db) : ErrorTextPointer(code);
        return text == null ? $"SQLite error {code}" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }
}
