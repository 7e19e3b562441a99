/*
 * Checks where log entries go: standard error, the error.log file in the data folder, and a
 * bounded list in memory. Each test redirects Console.Error to a string writer and works in its
 * own sandbox, then puts the real stream back. The tests also cover entries logged before a data
 * folder is known, a log file that cannot be opened, and many threads writing at once.
 * Console.Error, ErrorLog and DataFolder are static, so these tests must not overlap with others
 * that use them.
 */
using System.Text.RegularExpressions;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Tests.Engine.Platform;

[Collection("Statics")]
public sealed partial class ErrorLogTests : IDisposable
{
    private readonly PlatformSandbox _sandbox = new();
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor swaps the stream, so this
    /// is the real one.
    /// </summary>
    private readonly TextWriter _standardError = Console.Error;
    private readonly StringWriter _captured = new();

    public ErrorLogTests() => Console.SetError(_captured);

    public void Dispose()
    {
        Console.SetError(_standardError);
        _sandbox.Dispose();
    }

    private string LogFile => _sandbox.PathOf("error.log");

    /// <summary>
    /// Levels are padded to five characters, which keeps the messages aligned: "INFO " and "WARN "
    /// against "ERROR".
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} (INFO |WARN |ERROR) ")]
    private static partial Regex Stamped();

    [Fact]
    public void Entries_reach_standard_error_the_file_and_memory()
    {
        ErrorLog.Info("Loaded 12 levels");
        ErrorLog.Warning("Remote configuration is 3 days old");
        ErrorLog.Error("Level 1_2_3 has no words");
        try
        {
            // The exception is really thrown and caught, because one that was merely constructed
            // has no stack trace to look for.
            ThrowFromDeepInside();
        }
        catch (InvalidDataException ex)
        {
            ErrorLog.Exception(ex, "Loading level 1_2_4");
        }

        Assert.Equal(
            [
                (LogLevel.Info, "Loaded 12 levels"),
                (LogLevel.Warning, "Remote configuration is 3 days old"),
                (LogLevel.Error, "Level 1_2_3 has no words"),
                (LogLevel.Error, "Loading level 1_2_4: System.IO.InvalidDataException: bad cipher text"),
            ],
            ErrorLog.Recent.Select(entry => (entry.Level, entry.Message)));

        var toStandardError = _captured.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // One line for each of the four entries: a stack trace on standard error would add more.
        Assert.Equal(4, toStandardError.Length);
        Assert.All(toStandardError, line => Assert.Matches(Stamped(), line));
        Assert.EndsWith("ERROR Loading level 1_2_4: System.IO.InvalidDataException: bad cipher text", toStandardError[3]);

        var inFile = PlatformSandbox.ReadShared(LogFile);
        Assert.All(toStandardError, line => Assert.Contains(line, inFile));
        // Only the file carries the stack trace.
        Assert.Contains(nameof(ThrowFromDeepInside), inFile);
        Assert.DoesNotContain(nameof(ThrowFromDeepInside), _captured.ToString());
    }

    [Fact]
    public void Entries_from_before_the_folder_was_known_are_filed_once_it_is()
    {
        // Takes the folder away that the sandbox set, so the warning has nowhere to be filed yet.
        DataFolder.Reset();
        ErrorLog.Warning("--data-dir was given without a folder");
        DataFolder.Use(_sandbox.Folder);
        ErrorLog.Info("Data folder chosen");

        var inFile = PlatformSandbox.ReadShared(LogFile);
        var early = inFile.IndexOf("--data-dir was given without a folder", StringComparison.Ordinal);
        Assert.True(early >= 0);
        // The held entry must come before the later one, so the file keeps the order of logging.
        Assert.True(early < inFile.IndexOf("Data folder chosen", StringComparison.Ordinal));

        // A new data folder gets its own log from the next entry on.
        var other = DataFolder.Use(_sandbox.PathOf("other"));
        ErrorLog.Info("Second folder");
        Assert.Contains("Second folder", PlatformSandbox.ReadShared(Path.Combine(other, "error.log")));
        Assert.DoesNotContain("Second folder", PlatformSandbox.ReadShared(LogFile));
    }

    [Fact]
    public void Memory_keeps_only_the_latest_entries()
    {
        // Entries 0 to 249 are logged; since the oldest one kept is 50, the list holds 200, and
        // the first 50 were pushed out.
        for (var i = 0; i < 250; i++)
        {
            ErrorLog.Info($"entry {i}");
        }

        var recent = ErrorLog.Recent;
        Assert.Equal(ErrorLog.RECENT_CAPACITY, recent.Count);
        Assert.Equal("entry 50", recent[0].Message);
        Assert.Equal("entry 249", recent[^1].Message);

        ErrorLog.Reset();
        Assert.Empty(ErrorLog.Recent);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_standard_error_and_memory()
    {
        // A directory under the log file's name makes opening it as a file fail.
        Directory.CreateDirectory(LogFile);

        ErrorLog.Error("first");
        ErrorLog.Exception(new IOException("disk"), "second");
        // Null for both the exception and the context must still be logged without throwing; it is
        // the third entry counted below.
        ErrorLog.Exception(null!, null!);

        Assert.Equal(3, ErrorLog.Recent.Count);
        Assert.Contains("ERROR first", _captured.ToString());
        Assert.Contains("second: System.IO.IOException: disk", _captured.ToString());
    }

    [Fact]
    public void Entries_from_many_threads_stay_whole()
    {
        const int threads = 8;
        const int each = 200;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, thread =>
        {
            for (var i = 0; i < each; i++)
            {
                // The long tail makes it more likely that two interleaved writes would show up as
                // a broken line.
                ErrorLog.Warning($"thread {thread} entry {i} " + new string('x', 200));
            }
        });

        var lines = PlatformSandbox.ReadShared(LogFile).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(threads * each, lines.Length);
        // Thread numbers run from 0 to 7, so one digit is enough, and exactly 200 x's must end the
        // line.
        Assert.All(lines, line => Assert.Matches(@"^\S+ \S+ WARN  thread \d entry \d+ x{200}$", line));
        // Every entry once: none lost, none doubled (the stamp is cut off, as entries may share a millisecond).
        Assert.Equal(threads * each, lines.Select(line => line[24..]).Distinct().Count());
        Assert.Equal(ErrorLog.RECENT_CAPACITY, ErrorLog.Recent.Count);
    }

    /// <summary>
    /// A method of its own, so that its name can be searched for in the logged stack trace.
    /// </summary>
    private static void ThrowFromDeepInside() => throw new InvalidDataException("bad cipher text");
}
