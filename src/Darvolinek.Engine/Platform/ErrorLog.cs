using System.Globalization;
using System.Text;

namespace Darvolinek.Engine.Platform;

/// <summary>
/// The engine's error log. Every entry is timestamped, written to standard error and appended to
/// <c>error.log</c> in the data folder, and the latest entries stay in memory for tests and diagnostics.
/// Safe to call from any thread; never throws, since it is what the rest of the game calls when something
/// has already gone wrong.
/// </summary>
public static class ErrorLog
{
    /// <summary>Name of the log file inside the data folder.</summary>
    public const string FILE_NAME = "error.log";

    /// <summary>How many entries <see cref="Recent"/> keeps.</summary>
    public const int RECENT_CAPACITY = 200;

    // A log that grows forever would eventually cost the player disk space; one older generation is kept.
    private const long ROLL_OVER_BYTES = 1024 * 1024;

    private static readonly object _gate = new();
    private static readonly Queue<LogEntry> _recent = new();

    // Entries logged before the data folder is known; written to the file once it opens, so that early
    // start-up problems (a bad command line, say) are in the file too.
    private static readonly List<string> _unfiled = [];

    private static StreamWriter? _writer;
    private static string? _writerFolder;
    private static string? _failedFolder;

    /// <summary>The latest entries, oldest first, at most <see cref="RECENT_CAPACITY"/> of them.</summary>
    public static IReadOnlyList<LogEntry> Recent
    {
        get
        {
            lock (_gate)
            {
                return _recent.ToArray();
            }
        }
    }

    /// <summary>Logs an informational message.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message, null);

    /// <summary>Logs a warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    /// <summary>Logs an error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>
    /// Logs a caught exception as an error: the context, the exception's type and message on one line, and in
    /// the file also the full exception text with its stack trace and inner exceptions.
    /// </summary>
    /// <param name="ex">The exception that was caught.</param>
    /// <param name="context">What the game was doing, for example "Loading level 1_2_3".</param>
    public static void Exception(Exception ex, string context)
    {
        if (ex is null)
        {
            Write(LogLevel.Error, context ?? "", null);
            return;
        }
        string details;
        try
        {
            details = ex.ToString();
        }
        catch
        {
            // An exception type with a broken ToString must not take the log down with it.
            details = ex.GetType().FullName ?? "exception";
        }
        Write(LogLevel.Error, $"{context}: {ex.GetType().FullName}: {ex.Message}", details);
    }

    /// <summary>Forgets the entries in memory and closes the file, so the next entry opens the file of the
    /// data folder then in use. For test bootstrap.</summary>
    public static void Reset()
    {
        lock (_gate)
        {
            _recent.Clear();
            _unfiled.Clear();
            CloseWriter();
            _failedFolder = null;
        }
    }

    private static void Write(LogLevel level, string? message, string? details)
    {
        try
        {
            // The machine's time, not a game clock: the log is read beside other logs of the same machine.
            var entry = new LogEntry(DateTime.Now, level, message ?? "");
            var line = Format(entry);
            lock (_gate)
            {
                _recent.Enqueue(entry);
                while (_recent.Count > RECENT_CAPACITY)
                {
                    _recent.Dequeue();
                }
                WriteStandardError(line);
                var filed = details == null ? line : line + Environment.NewLine + Indent(details);
                var writer = CurrentWriter();
                if (writer == null)
                {
                    if (DataFolder.KnownPath == null)
                    {
                        _unfiled.Add(filed);
                        if (_unfiled.Count > RECENT_CAPACITY)
                        {
                            _unfiled.RemoveAt(0);
                        }
                    }
                    return;
                }
                WriteFile(writer, filed);
            }
        }
        catch
        {
            // Nowhere left to report to.
        }
    }

    private static string Format(LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            _ => "ERROR",
        };
        return $"{entry.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level} {entry.Message}";
    }

    private static string Indent(string text)
    {
        var builder = new StringBuilder();
        foreach (var part in text.Split('\n'))
        {
            if (builder.Length > 0)
            {
                builder.Append(Environment.NewLine);
            }
            builder.Append("    ").Append(part.TrimEnd('\r'));
        }
        return builder.ToString();
    }

    private static void WriteStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch
        {
            // A host without a usable standard error still has the file.
        }
    }

    private static void WriteFile(StreamWriter writer, string text)
    {
        try
        {
            writer.WriteLine(text);
            writer.Flush();
        }
        catch (Exception ex)
        {
            // Disk full or the file went away: stop filing rather than fail on every entry.
            WriteStandardError($"(error.log could not be written, standard error only from now on: {ex.Message})");
            _failedFolder = _writerFolder;
            CloseWriter();
        }
    }

    /// <summary>The writer for the data folder now in use, opening it if the folder changed. Under the lock.</summary>
    private static StreamWriter? CurrentWriter()
    {
        var folder = DataFolder.KnownPath;
        if (folder == null)
        {
            return null;
        }
        if (_writer != null && folder == _writerFolder)
        {
            return _writer;
        }
        CloseWriter();
        if (folder == _failedFolder)
        {
            return null;
        }
        var filePath = System.IO.Path.Combine(folder, FILE_NAME);
        try
        {
            Directory.CreateDirectory(folder);
            RollOverIfLarge(filePath);
            // Shared for reading and writing so that a second running copy of the game, or a tool tailing the
            // log, does not make the file unwritable.
            var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            _writerFolder = folder;
        }
        catch (Exception ex)
        {
            _failedFolder = folder;
            WriteStandardError($"(error.log could not be opened in {folder}, standard error only: {ex.Message})");
            return null;
        }
        if (_unfiled.Count > 0)
        {
            var pending = string.Join(Environment.NewLine, _unfiled);
            _unfiled.Clear();
            WriteFile(_writer, pending);
        }
        return _writer;
    }

    private static void RollOverIfLarge(string filePath)
    {
        var info = new FileInfo(filePath);
        if (info.Exists && info.Length > ROLL_OVER_BYTES)
        {
            File.Move(filePath, System.IO.Path.ChangeExtension(filePath, ".old.log"), overwrite: true);
        }
    }

    private static void CloseWriter()
    {
        try
        {
            _writer?.Dispose();
        }
        catch
        {
            // Closing a file that already failed can fail again; nothing to do about it.
        }
        _writer = null;
        _writerFolder = null;
    }
}
