namespace Keel.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Single-line log at three levels. Every line goes to the console and, once a file is attached,
/// to the log file in the data folder. Keeps counters and the most recent lines for run reports.
/// </summary>
public sealed class Log : IDisposable
{
    public const int RecentCapacity = 50;

    private readonly Queue<string> _recent = new(RecentCapacity);
    private readonly object _gate = new();
    private TextWriter? _file;

    /// <summary>Console output can be turned off (tests, benchmarks).</summary>
    public bool WriteToConsole { get; set; } = true;

    public int Errors { get; private set; }
    public int Warnings { get; private set; }
    public int Lines { get; private set; }

    /// <summary>True once a log file takes the lines.</summary>
    public bool HasFile => _file != null;

    /// <summary>True once a log file was attached or tried (a failure is reported once, not on every try).</summary>
    public bool FileAttempted { get; private set; }

    /// <summary>Raised for every line, after it is recorded. Tests use it to watch for exact lines.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message) => Write(level, message, WriteToConsole);

    /// <summary>A line for the log file (and the report's recent lines) only, never the console.</summary>
    public void FileOnly(LogLevel level, string message) => Write(level, message, toConsole: false);

    private void Write(LogLevel level, string message, bool toConsole)
    {
        // One line per entry: embedded newlines would break the "single line" promise of the log.
        if (message.Contains('\n')) message = message.Replace("\r", "").Replace('\n', ' ');
        string line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        lock (_gate)
        {
            Lines++;
            if (level == LogLevel.Error) Errors++;
            else if (level == LogLevel.Warning) Warnings++;
            if (_recent.Count == RecentCapacity) _recent.Dequeue();
            _recent.Enqueue(line);
            if (toConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            try { _file?.WriteLine(line); }
            catch (IOException) { _file = null; }
        }
        LineWritten?.Invoke(level, message);
    }

    /// <summary>The last lines written (at most <see cref="RecentCapacity"/>), oldest first.</summary>
    public string[] Recent()
    {
        lock (_gate) return _recent.ToArray();
    }

    /// <summary>Appends every following line to <paramref name="path"/>. A file that cannot be opened is reported once and skipped.</summary>
    public void AttachFile(string path)
    {
        FileAttempted = true;
        if (Storage.RegularFile.IsOtherKind(path))
        {
            // Appending to a FIFO would wait for a reader forever.
            Warning($"Log file '{path}' is not a regular file; logging to the console only");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file '{path}' cannot be opened ({e.Message}); logging to the console only");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
