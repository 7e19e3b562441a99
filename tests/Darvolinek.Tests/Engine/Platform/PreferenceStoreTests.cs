/*
 * Exercises PreferenceStore on real SQLite files: values and kinds across reopening, unusable or
 * unreachable files, crashes, transactions, and disks that refuse writes. Tests usually write
 * through one store, dispose it, and read through a second one on the same path, so the result
 * comes from the file and not from memory. Crashes are imitated by copying the database and its
 * log while the store is still open. Failures are judged by what reaches the shared error log,
 * which the sandbox resets around each test.
 */
using System.Text.RegularExpressions;
using Darvolinek.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Darvolinek.Tests.Engine.Platform;

/// <summary>
/// Classes in the same collection do not run in parallel. These tests need that because they share
/// static state: the error log, the data folder and the PreferenceStore.WriteStep hook.
/// </summary>
[Collection("Statics")]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly PlatformSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private string StorePath => _sandbox.PathOf("prefs.db");

    [Fact]
    public void Values_of_both_kinds_survive_closing_and_reopening()
    {
        // Zero, the empty text and the extremes are here because they are easily confused with "no
        // value". They are read back with defaults that match none of them, so a lost entry cannot
        // pass as a stored one.
        var ints = new Dictionary<string, int>
        {
            ["Coin"] = 1250,
            ["Zero"] = 0,
            ["Lowest"] = int.MinValue,
            ["Highest"] = int.MaxValue,
            ["سکه"] = -7,
        };
        var texts = new Dictionary<string, string>
        {
            ["Name"] = "player",
            ["Empty"] = "",
            // Zero-width non-joiner and Arabic-Indic digits, as the shaped level words carry them.
            ["FoundWords"] = "دروازه‌ی,شهر,۱۲۳",
            ["Lines"] = "first\r\nsecond\t🌙",
            ["Long"] = new string('ب', 100_000),
        };
        using (var store = PreferenceStore.Open(StorePath))
        {
            Assert.True(store.IsPersistent);
            // Both keys are written again in the loops below, so reopening must give the last
            // value written and not the first.
            store.SetInt("Coin", 99);
            store.SetString("Name", "overwritten below");
            foreach (var (key, value) in ints)
            {
                store.SetInt(key, value);
            }
            foreach (var (key, value) in texts)
            {
                store.SetString(key, value);
            }
        }

        using (var store = PreferenceStore.Open(StorePath))
        {
            foreach (var (key, value) in ints)
            {
                Assert.Equal(value, store.GetInt(key, defaultValue: 12345));
            }
            foreach (var (key, value) in texts)
            {
                Assert.Equal(value, store.GetString(key, defaultValue: "absent"));
            }
            Assert.Equal(12345, store.GetInt("Missing", 12345));
            Assert.Equal("absent", store.GetString("Missing", "absent"));
        }
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_reopening()
    {
        using (var store = PreferenceStore.Open(StorePath))
        {
            store.SetInt("Coin", 10);
            store.SetString("Word", "کتاب");
            store.SetInt("Hint", 3);

            Assert.True(store.HasKey("Coin"));
            Assert.True(store.HasKey("Word"));
            // Keys are case-sensitive: "coin" is not "Coin".
            Assert.False(store.HasKey("coin"));

            store.DeleteKey("Coin");
            // Deleting a key that was never set does nothing and logs no error, as the last
            // assertion confirms.
            store.DeleteKey("NeverSet");
            Assert.False(store.HasKey("Coin"));
            Assert.Equal(-1, store.GetInt("Coin", -1));
        }

        using (var store = PreferenceStore.Open(StorePath))
        {
            Assert.False(store.HasKey("Coin"));
            Assert.Equal("کتاب", store.GetString("Word"));
            store.DeleteAll();
            Assert.False(store.HasKey("Word"));
            Assert.False(store.HasKey("Hint"));
            // A write after the clear must survive it, so the order of the two has to hold on disk
            // as well.
            store.SetInt("AfterReset", 1);
        }

        using (var store = PreferenceStore.Open(StorePath))
        {
            Assert.False(store.HasKey("Word"));
            Assert.Equal(1, store.GetInt("AfterReset"));
        }
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void Reading_a_key_as_the_other_kind_gives_the_default()
    {
        using var store = PreferenceStore.Open(StorePath);
        store.SetInt("Number", 42);
        store.SetString("Text", "42");

        // Nothing is converted between kinds: the text "42" is not read as a number, nor the
        // number 42 as text. HasKey ignores the kind.
        Assert.Equal("default", store.GetString("Number", "default"));
        Assert.Equal(-1, store.GetInt("Text", -1));
        Assert.True(store.HasKey("Number"));

        // Writing the other kind replaces the value rather than keeping both.
        store.SetString("Number", "now a text");
        Assert.Equal(-1, store.GetInt("Number", -1));
        Assert.Equal("now a text", store.GetString("Number"));
        Assert.Empty(PlatformSandbox.Errors);
    }

    /// <summary>Ways a preference file can be unusable, each applied to a store that held data.</summary>
    public static TheoryData<string> UnusableFiles => ["garbage over the file and its log", "damaged pages", "a foreign table"];

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_kept_beside_and_a_fresh_store_replaces_it(string damage)
    {
        using (var store = PreferenceStore.Open(StorePath))
        {
            // 300 values of 50 two-byte letters are about 30,000 bytes of text, enough to pass the
            // four pages of 4096 bytes (16,384) that the "damaged pages" case requires.
            for (var i = 0; i < 300; i++)
            {
                store.SetString($"Word{i}", new string('ک', 50));
            }
        }
        Damage(StorePath, damage);
        // Both are recorded after the damage but before the store opens, since opening moves the
        // bad file away and puts a new one at the same path.
        var damagedBytes = File.ReadAllBytes(StorePath);
        var hadLog = File.Exists(StorePath + "-wal");

        using (var store = PreferenceStore.Open(StorePath))
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("Word0"));
            store.SetInt("Coin", 77);
        }

        var kept = Assert.Single(Directory.GetFiles(_sandbox.Folder, "prefs.db.corrupt-*"));
        Assert.Matches(@"prefs\.db\.corrupt-\d{14}$", kept);
        Assert.Equal(damagedBytes, File.ReadAllBytes(kept));
        // The slice takes the last 23 characters of the kept name, ".corrupt-" and its 14 digits.
        // A log must be kept under the same suffix as its database, as "prefs.db-wal.corrupt-"
        // plus those digits, and only if there was one.
        Assert.Equal(hadLog, File.Exists(StorePath + "-wal" + kept[^".corrupt-00000000000000".Length..]));

        var error = Assert.Single(PlatformSandbox.Errors);
        Assert.Contains(StorePath, error.Message);
        Assert.Contains(kept, error.Message);

        using (var store = PreferenceStore.Open(StorePath))
        {
            Assert.Equal(77, store.GetInt("Coin"));
        }
        // Still the one error from before: the replacement file opens without complaint.
        Assert.Single(PlatformSandbox.Errors);
    }

    [Fact]
    public void A_second_bad_file_does_not_overwrite_the_first_one_kept()
    {
        // The two bad files follow each other closely, so the name chosen for the second must
        // differ from the first even then.
        File.WriteAllText(StorePath, "not a database, first time");
        PreferenceStore.Open(StorePath).Dispose();
        File.WriteAllText(StorePath, "not a database, second time");
        PreferenceStore.Open(StorePath).Dispose();

        // The contents are sorted because the order in which GetFiles lists names is not
        // guaranteed.
        var kept = Directory.GetFiles(_sandbox.Folder, "prefs.db.corrupt-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["not a database, first time", "not a database, second time"], kept);
        Assert.Equal(2, PlatformSandbox.Errors.Count);
    }

    [Fact]
    public void A_file_out_of_reach_is_left_alone_and_values_are_kept_in_memory()
    {
        // A folder where the file should be: opening fails for a reason that says nothing about the data.
        Directory.CreateDirectory(StorePath);
        File.WriteAllText(Path.Combine(StorePath, "keep.txt"), "mine");

        using var store = PreferenceStore.Open(StorePath);
        Assert.False(store.IsPersistent);
        store.SetInt("Coin", 5);
        store.SetString("Name", "نام");
        Assert.Equal(5, store.GetInt("Coin"));
        Assert.Equal("نام", store.GetString("Name"));
        // "Coin" holds a number, so reading it as text gives the default, which is the empty
        // string when none is passed. The in-memory store keeps kinds apart just as the file does.
        Assert.Equal("", store.GetString("Coin"));

        Assert.Equal("mine", File.ReadAllText(Path.Combine(StorePath, "keep.txt")));
        // Nothing is set aside here, unlike for a file whose content is bad: the folder and what
        // it holds stay where they were.
        Assert.Empty(Directory.GetFileSystemEntries(_sandbox.Folder, "*.corrupt-*"));
        Assert.Single(PlatformSandbox.Errors);
    }

    [Fact]
    public void Every_write_that_returned_is_in_the_files_when_the_process_dies()
    {
        // Not in a using statement, because the store has to stay open while its files are copied.
        // Closing it would fold the log into the database and there would be no crash to recover
        // from.
        var store = PreferenceStore.Open(StorePath);
        try
        {
            for (var i = 0; i < 400; i++)
            {
                store.SetInt($"Level{i}", i);
                store.SetString($"Word{i}", "واژه" + i);
            }
            // An overwrite and a delete of earlier keys, so recovery has to replay the log in
            // order to get -7 and "gone" below.
            store.SetInt("Level7", -7);
            store.DeleteKey("Word9");

            // What a crash leaves behind is exactly the files as they are now; the open store is never closed.
            Assert.True(File.Exists(StorePath + "-wal"));
            var crashed = Directory.CreateDirectory(_sandbox.PathOf("after-crash")).FullName;
            var copy = Path.Combine(crashed, "prefs.db");
            // The database and its log are enough. SQLite rebuilds its shared-memory index from
            // the log when the copy is opened.
            File.Copy(StorePath, copy);
            File.Copy(StorePath + "-wal", copy + "-wal");

            using var recovered = PreferenceStore.Open(copy);
            for (var i = 0; i < 400; i++)
            {
                Assert.Equal(i == 7 ? -7 : i, recovered.GetInt($"Level{i}", -1));
                Assert.Equal(i == 9 ? "gone" : "واژه" + i, recovered.GetString($"Word{i}", "gone"));
            }
        }
        finally
        {
            store.Dispose();
        }
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void Misuse_is_logged_and_never_thrown()
    {
        var store = PreferenceStore.Open(StorePath);
        store.SetInt("Coin", 1);

        // A null key is logged as an error and the write dropped; the read returns the default it
        // was given.
        store.SetInt(null!, 3);
        Assert.Equal(9, store.GetInt(null!, 9));
        Assert.NotEmpty(PlatformSandbox.Errors);

        // The second Dispose must do nothing. After it, writes are dropped with a warning and
        // reads give the default, so the file still holds 1 when reopened.
        store.Dispose();
        store.Dispose();
        store.SetInt("Coin", 2);
        store.Save();
        Assert.Equal(-1, store.GetInt("Coin", -1));
        Assert.Contains(ErrorLog.Recent, entry => entry.Level == LogLevel.Warning && entry.Message.Contains("closed", StringComparison.Ordinal));

        using var reopened = PreferenceStore.Open(StorePath);
        Assert.Equal(1, reopened.GetInt("Coin"));
    }

    [Fact]
    public void A_transaction_reaches_the_disk_in_one_commit_all_or_nothing()
    {
        using (var setup = PreferenceStore.Open(StorePath))
        {
            setup.SetInt("Coin", 10);
            setup.SetString("Word", "old");
            setup.SetInt("Gone", 1);
        }
        var store = PreferenceStore.Open(StorePath);
        var copies = new List<(StoreWrite Step, string Path)>();
        // The hook is static and runs at each write step, copying the files as they stand at that
        // moment. The count is read before the entry is added, so the folders are numbered 0, 1, 2
        // and so on, matching the list index. It is cleared in the finally block so that it does
        // not run for other tests.
        PreferenceStore.WriteStep = step => copies.Add((step, CopyAsCrashed(copies.Count)));
        try
        {
            using (var outer = store.BeginTransaction())
            {
                store.SetInt("Coin", 11);
                using (var inner = store.BeginTransaction())
                {
                    store.SetString("Word", "new");
                    // Committing the inner transaction succeeds but writes nothing yet; the copies
                    // are still empty until the outer one commits.
                    Assert.True(inner.Commit());
                }
                store.DeleteKey("Gone");
                // Reads inside see what was changed, before anything is on disk.
                Assert.Equal((11, "new", false), (store.GetInt("Coin"), store.GetString("Word"), store.HasKey("Gone")));
                Assert.Empty(copies);
                Assert.True(outer.Commit());
            }
            // A batch holding one change skips the separate statement step and is recorded as a
            // commit alone.
            Assert.True(store.Batch(() => store.SetInt("Coin", 12)));
        }
        finally
        {
            PreferenceStore.WriteStep = null;
            store.Dispose();
        }

        // Three statements and a commit; then a single upsert, which is a commit of its own. A crash before a
        // commit leaves all the values as they were, a crash after it all of them as they are now.
        Assert.Equal(
            [StoreWrite.Statement, StoreWrite.Statement, StoreWrite.Statement, StoreWrite.Commit, StoreWrite.Commit],
            copies.Select(c => c.Step));
        for (var i = 0; i < copies.Count; i++)
        {
            using var crashed = PreferenceStore.Open(copies[i].Path);
            var state = (crashed.GetInt("Coin"), crashed.GetString("Word"), crashed.HasKey("Gone"));
            // Copies 0 to 2 were taken at the statements, before the commit, and show the old
            // values. Copy 3 follows the first commit and shows 11, copy 4 follows the batch and
            // shows 12.
            Assert.Equal(i < 3 ? (10, "old", true) : i < 4 ? (11, "new", false) : (12, "new", false), state);
        }
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void Clearing_inside_a_transaction_hides_every_stored_value_until_it_commits_with_the_rest()
    {
        using var store = PreferenceStore.Open(StorePath);
        store.SetInt("Coin", 3);
        store.SetString("Word", "کتاب");

        // Commit is not called: disposing the transaction is what writes the clear and the new
        // value.
        using (store.BeginTransaction())
        {
            store.DeleteAll();
            store.SetInt("Fresh", 1);
            Assert.False(store.HasKey("Coin"));
        }

        // Closed here so that the reopened store reads from the file. The using declaration
        // disposes it a second time at the end, which does nothing.
        store.Dispose();
        using var reopened = PreferenceStore.Open(StorePath);
        Assert.Equal((false, false, 1), (reopened.HasKey("Coin"), reopened.HasKey("Word"), reopened.GetInt("Fresh")));
    }

    /// <summary>
    /// The refusing statement of the "full" row is not run as written. The test recognises it by
    /// its text and sets the limit to the store's current page count instead.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // what the disk does, the statement that makes it so, the statement that mends it
        { "full", "PRAGMA max_page_count = 1", "PRAGMA max_page_count = 1073741823" },
        { "read-only", "PRAGMA query_only = 1", "PRAGMA query_only = 0" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_store_that_stops_taking_writes_says_so_once_keeps_the_values_and_writes_them_when_it_can(string disk, string refuse, string mend)
    {
        var time = new ManualTime();
        var store = PreferenceStore.Open(StorePath, time);
        try
        {
            store.SetString("Before", "on disk");
            // Enough pages in use that "full" is one page short of the next write.
            store.ExecuteDirectly(refuse.Contains("max_page_count") ? "PRAGMA max_page_count = " + PageCount(store) : refuse);

            // Ten thousand writes are refused, yet one error is logged. The last round has i =
            // 4999, and 4999 % 50 is 49, so "Big49" and "Coin" hold the newest values.
            for (var i = 0; i < 5000; i++)
            {
                store.SetString("Big" + (i % 50), new string('ک', 3000) + i);
                store.SetInt("Coin", i);
            }
            // False says the delete did not reach the disk, but reads already treat the key as
            // gone.
            Assert.False(store.Batch(() => store.DeleteKey("Before")));

            var error = Assert.Single(PlatformSandbox.Errors);
            Assert.Contains(StorePath, error.Message);
            Assert.True(store.HasUnsavedChanges, disk);
            Assert.Equal((4999, new string('ک', 3000) + 4999, false), (store.GetInt("Coin"), store.GetString("Big49"), store.HasKey("Before")));

            // Mended, but no retry is due yet: the next write waits for one.
            store.ExecuteDirectly(mend);
            store.SetInt("Coin", 5000);
            Assert.True(store.HasUnsavedChanges);

            // Time alone writes nothing. The next write after the interval makes the retry, and it
            // carries the values held back so far along with its own.
            time.Advance(PreferenceStore.RETRY_INTERVAL);
            store.SetInt("Coin", 5001);
            Assert.False(store.HasUnsavedChanges);
            Assert.Contains(ErrorLog.Recent, entry => entry.Level == LogLevel.Info && entry.Message.Contains("takes writes again", StringComparison.Ordinal));
        }
        finally
        {
            store.Dispose();
        }

        using var reopened = PreferenceStore.Open(StorePath);
        Assert.Equal((5001, new string('ک', 3000) + 4999, false), (reopened.GetInt("Coin"), reopened.GetString("Big49"), reopened.HasKey("Before")));
        // Recovery is logged as information, so the error count stays at one.
        Assert.Single(PlatformSandbox.Errors);
    }

    [Fact]
    public void A_store_still_refusing_at_a_retry_stays_quiet_and_keeps_the_values()
    {
        var time = new ManualTime();
        using var store = PreferenceStore.Open(StorePath, time);
        store.ExecuteDirectly("PRAGMA query_only = 1");

        // Ten writes, a minute apart on the manual clock. Retries that fall due meanwhile are
        // refused too, and must neither log a second error nor lose the latest value.
        for (var minute = 0; minute < 10; minute++)
        {
            store.SetInt("Minute", minute);
            time.Advance(TimeSpan.FromMinutes(1));
        }

        Assert.Single(PlatformSandbox.Errors);
        Assert.Equal(9, store.GetInt("Minute"));
        Assert.True(store.HasUnsavedChanges);
    }

    /// <summary>
    /// Asks through a second, read-only connection, so the store under test is not involved.
    /// Pooling is off so that disposing the connection really closes the file.
    /// </summary>
    private static int PageCount(PreferenceStore store)
    {
        var path = store.FilePath;
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA page_count";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Copies the files while the store has them open, giving the state a crash would leave. Each n
    /// needs a folder of its own, since File.Copy refuses to overwrite.
    /// </summary>
    private string CopyAsCrashed(int n)
    {
        var folder = Directory.CreateDirectory(_sandbox.PathOf("crash-" + n)).FullName;
        var copy = Path.Combine(folder, "prefs.db");
        File.Copy(StorePath, copy);
        if (File.Exists(StorePath + "-wal"))
        {
            File.Copy(StorePath + "-wal", copy + "-wal");
        }
        return copy;
    }

    private static void Damage(string path, string damage)
    {
        // A fixed seed makes the damage the same on every run.
        var random = new Random(1234);
        switch (damage)
        {
            case "garbage over the file and its log":
                var garbage = new byte[8192];
                random.NextBytes(garbage);
                File.WriteAllBytes(path, garbage);
                File.WriteAllBytes(path + "-wal", garbage[..4096]);
                break;
            case "damaged pages":
                // The header stays valid, so only the integrity check can tell.
                using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                    // The noise covers bytes 4096 to 12,287. The length check makes sure it lands
                    // inside existing data and does not extend the file.
                    Assert.True(file.Length > 4 * 4096);
                    var noise = new byte[2 * 4096];
                    random.NextBytes(noise);
                    file.Position = 4096;
                    file.Write(noise);
                }
                break;
            case "a foreign table":
                // The result is a valid SQLite database whose "prefs" table has foreign columns,
                // so the file is sound and only its layout is wrong. Without pooling the file is
                // released before the store tries to move it.
                File.Delete(path);
                using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE prefs (name TEXT, payload BLOB); INSERT INTO prefs VALUES ('other', x'00')";
                    command.ExecuteNonQuery();
                }
                break;
            // An unknown name must fail here; otherwise the test would go on with an undamaged
            // file.
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }
}

/// <summary>A clock that moves only when told to.</summary>
internal sealed class ManualTime : TimeProvider
{
    /// <summary>
    /// Counted in TimeSpan ticks, which the frequency below declares. Advancing by one minute adds
    /// 600,000,000, which GetElapsedTime turns back into exactly 60 seconds. Only timestamps are
    /// controlled; GetUtcNow still follows the system clock.
    /// </summary>
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    public void Advance(TimeSpan by) => _ticks += by.Ticks;
}
