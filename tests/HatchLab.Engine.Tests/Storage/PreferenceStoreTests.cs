/*
 * Exercises PreferenceStore against real files: typed values, reloads, backups, recovery from
 * unreadable files and delayed saving. A typical test writes through one store or plants file
 * contents by hand, then opens a second store on the same folder, so what it sees came from disk.
 * A save turns the file it replaces into the backup, and an unreadable file is moved aside under a
 * name with the corrupt suffix. Log entries count as part of the behaviour: the tests check that
 * normal use stays silent and that damage is reported.
 */
using System.Text;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Storage;
using HatchLab.Engine.Tests.Support;

namespace HatchLab.Engine.Tests.Storage;

public sealed partial class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so folder and log start fresh
    /// and no state passes between tests.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    private string MainFile => _folder.File(PreferenceStore.FileName);

    private string BackupFile => MainFile + PreferenceStore.BackupSuffix;

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_first_start_in_an_empty_folder_opens_without_throwing_anything_inside()
    {
        // The event below fires for the whole process, including exceptions that are caught at
        // once. Filtering by thread keeps out those of tests running in parallel.
        int thread = Environment.CurrentManagedThreadId;
        var thrown = new List<string>();
        void Record(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread) lock (thrown) thrown.Add(e.Exception.GetType().Name);
        }
        AppDomain.CurrentDomain.FirstChanceException += Record;
        try
        {
            var store = new PreferenceStore(_folder.Path);
            Assert.False(store.HasKey("MONEY1"));
        }
        finally
        {
            // The application domain outlives the test, so the handler must be removed even when
            // an assertion fails.
            AppDomain.CurrentDomain.FirstChanceException -= Record;
        }
        Assert.Empty(thrown);
    }

    [Fact]
    public void All_three_types_survive_a_reload_and_ints_stay_apart_from_floats()
    {
        var store = new PreferenceStore(_folder.Path);
        // An int of this size needs more digits than a float holds, so storing it through a float
        // would change it.
        store.SetInt("MONEY1", -2_000_000_123);
        store.SetInt("LEVEL1", 2);
        // A whole-numbered float has to be written so that it still reads back as a float, not as
        // the int 2.
        store.SetFloat("VOLUME1", 2f);
        store.SetFloat("PITCH1", 0.1f);
        store.SetFloat("HUGE1", 3.4e38f);
        store.SetFloat("TINY1", -1.5e-30f);
        // Covers escaping and encoding in one go: quotes, a line break, non-ASCII letters in key
        // and value, and a character outside the basic plane.
        store.SetString("关卡NAME1", "Dr. \"Fizz\" \u00e9\n🦖");
        store.SetString("EMPTY1", "");
        Assert.True(store.Save());

        var reloaded = new PreferenceStore(_folder.Path);

        Assert.Equal(-2_000_000_123, reloaded.GetInt("MONEY1", 0));
        Assert.Equal(2, reloaded.GetInt("LEVEL1", 0));
        Assert.Equal(2f, reloaded.GetFloat("VOLUME1", 0f));
        Assert.Equal(0.1f, reloaded.GetFloat("PITCH1", 0f));
        Assert.Equal(3.4e38f, reloaded.GetFloat("HUGE1", 0f));
        Assert.Equal(-1.5e-30f, reloaded.GetFloat("TINY1", 0f));
        Assert.Equal("Dr. \"Fizz\" \u00e9\n🦖", reloaded.GetString("关卡NAME1", "?"));
        // The fallback "?" tells a stored empty string from a missing key.
        Assert.Equal("", reloaded.GetString("EMPTY1", "?"));
        // This check has to come before the reads below, because asking for the wrong type logs a
        // warning.
        Assert.Empty(_log.Sink.Entries);
        // A key keeps its type: the int 2 is not a float and the float 2.0 is not an int.
        Assert.Equal(-1f, reloaded.GetFloat("LEVEL1", -1f));
        Assert.Equal(-1, reloaded.GetInt("VOLUME1", -1));
        Assert.Equal("?", reloaded.GetString("LEVEL1", "?"));
    }

    [Fact]
    public void Hand_written_numbers_are_ints_only_without_decimal_point_or_exponent()
    {
        // The notation decides the type, not the amount: 1e3 is whole but counts as a float. The
        // keys "e" and "E" also show that case matters in key names.
        File.WriteAllText(MainFile, """{ "i": 3, "neg": -7, "f": 3.0, "e": 1e3, "E": 2E-2, "s": "3" }""");

        var store = new PreferenceStore(_folder.Path);

        Assert.Equal(3, store.GetInt("i", 0));
        Assert.Equal(-7, store.GetInt("neg", 0));
        Assert.Equal(3f, store.GetFloat("f", 0f));
        Assert.Equal(1000f, store.GetFloat("e", 0f));
        Assert.Equal(0.02f, store.GetFloat("E", 0f));
        Assert.Equal("3", store.GetString("s", ""));
        // Reading with the wrong type gives the caller's default. Neither 3.0 nor the text "3" is
        // converted.
        Assert.Equal(0, store.GetInt("f", 0));
        Assert.Equal(0, store.GetInt("s", 0));
    }

    [Fact]
    public void Values_of_other_kinds_are_skipped_with_a_warning_and_the_rest_is_kept()
    {
        // The number 3000000000 is written like an int but exceeds int.MaxValue, 2147483647, so it
        // is skipped instead of being wrapped or turned into a float.
        File.WriteAllText(MainFile, """{ "flag": true, "nothing": null, "list": [1, 2], "nested": { "a": 1 }, "big": 3000000000, "MONEY1": 40 }""");

        var store = new PreferenceStore(_folder.Path);

        Assert.Equal(40, store.GetInt("MONEY1", 0));
        foreach (string key in new[] { "flag", "nothing", "list", "nested", "big" })
        {
            Assert.False(store.HasKey(key));
            Assert.True(_log.Has(LogLevel.Warning, $"\"{key}\""), key);
        }
        Assert.False(_log.Has(LogLevel.Error, ""));
    }

    [Fact]
    public void A_half_written_temp_file_left_by_a_crash_is_ignored_and_removed()
    {
        var store = new PreferenceStore(_folder.Path);
        store.SetInt("MONEY1", 250);
        store.Save();
        string temp = MainFile + ".tmp";
        // The amount 99 differs from the saved 250, so any use of the unfinished file would show.
        File.WriteAllText(temp, """{ "MONEY1": 99""");

        var reloaded = new PreferenceStore(_folder.Path);

        Assert.Equal(250, reloaded.GetInt("MONEY1", 0));
        // Opening the store is enough to clear the leftover, and no save is needed.
        Assert.False(File.Exists(temp));
        Assert.Empty(_log.Sink.Entries);
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_backup()
    {
        var store = new PreferenceStore(_folder.Path);
        store.SetInt("MONEY1", 10);
        store.Save();
        // The first save replaces nothing, so there is no backup yet.
        Assert.False(File.Exists(BackupFile));
        store.SetInt("MONEY1", 20);
        store.Save();

        Assert.Equal(20, ReadInt(MainFile, "MONEY1"));
        Assert.Equal(10, ReadInt(BackupFile, "MONEY1"));
    }

    /// <summary>
    /// Contents that must be rejected as a whole. The truncated case and the one with two objects
    /// begin with a readable MONEY1 of 5, so a reader that kept what it had parsed so far would
    /// return 5 and not the backup's 70.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptContents => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("""{ "MONEY1": 5, "LEV""") },
        { "empty", [] },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "two objects", Encoding.UTF8.GetBytes("""{ "MONEY1": 5 } { }""") },
        { "binary garbage", [0xFF, 0xFE, 0x00, 0x7B, 0x22, 0xC3] },
        { "bad utf-8 in a key", [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D] },
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void Unreadable_main_file_falls_back_to_the_backup_and_never_overwrites_it(string kind, byte[] corrupt)
    {
        WriteGoodPair(backupMoney: 70, mainMoney: 80);
        File.WriteAllBytes(MainFile, corrupt);

        var store = new PreferenceStore(_folder.Path);

        Assert.Equal(70, store.GetInt("MONEY1", 0));
        Assert.True(_log.Has(LogLevel.Warning, PreferenceStore.FileName), kind);
        Assert.Equal(0, _log.CountOf(LogLevel.Error));
        // Exactly one file is set aside, with its bytes unchanged, so the damaged data can still
        // be examined.
        Assert.Equal(corrupt, File.ReadAllBytes(Assert.Single(CorruptFiles(MainFile))));

        // The restored values are written back soon, and the good backup stays as it was.
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.Equal(70, ReadInt(MainFile, "MONEY1"));
        // Since the bad file was moved away beforehand, this save has no main file to rotate over
        // the good backup.
        Assert.Equal(70, ReadInt(BackupFile, "MONEY1"));
    }

    [Fact]
    public void Both_files_unreadable_moves_them_aside_starts_empty_and_logs_an_error()
    {
        File.WriteAllText(MainFile, "{ broken");
        File.WriteAllText(BackupFile, "also broken");

        var store = new PreferenceStore(_folder.Path);

        Assert.False(store.HasKey("MONEY1"));
        Assert.Equal(1, store.GetInt("关卡1", 1));
        // The files are moved, not copied, so both names are free for the next save.
        Assert.False(File.Exists(MainFile));
        Assert.False(File.Exists(BackupFile));
        Assert.Equal("{ broken", File.ReadAllText(Assert.Single(CorruptFiles(MainFile))));
        Assert.Equal("also broken", File.ReadAllText(Assert.Single(CorruptFiles(BackupFile))));
        Assert.True(_log.Has(LogLevel.Error, "starting with empty preferences"));

        // The store must remain usable after losing both files.
        store.SetInt("MONEY1", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(_folder.Path).GetInt("MONEY1", 0));
    }

    [Fact]
    public void Unreadable_main_without_backup_starts_empty_with_an_error()
    {
        File.WriteAllText(MainFile, "{");

        var store = new PreferenceStore(_folder.Path);

        Assert.False(store.HasKey("MONEY1"));
        Assert.Single(CorruptFiles(MainFile));
        // The message has to mention that the backup is missing, which differs from a backup that
        // could not be read.
        Assert.True(_log.Has(LogLevel.Error, "missing"));
    }

    [Fact]
    public void Fresh_folder_is_empty_and_silent()
    {
        // None of these nested folders exists yet. Opening the store must not complain, and the
        // first save has to create them.
        var store = new PreferenceStore(Path.Combine(_folder.Path, "not", "yet", "made"));

        Assert.False(store.HasKey("MONEY1"));
        Assert.False(store.IsDirty);
        Assert.Empty(_log.Sink.Entries);

        store.SetString("DATETIME_FREE_MONEY1", "0");
        Assert.True(store.Save());
        Assert.True(File.Exists(store.FilePath));
    }

    [Fact]
    public void Delete_key_and_delete_all_last_across_a_reload()
    {
        var store = new PreferenceStore(_folder.Path);
        store.SetInt("MONEY1", 5);
        store.SetFloat("VOLUME1", 0.5f);
        store.SetString("NAME1", "x");
        store.Save();

        store.DeleteKey("NAME1");
        Assert.False(store.HasKey("NAME1"));
        store.Save();
        // Only a new store proves the deletion reached the file, since the old one answers from
        // memory.
        var afterDelete = new PreferenceStore(_folder.Path);
        Assert.False(afterDelete.HasKey("NAME1"));
        Assert.True(afterDelete.HasKey("MONEY1"));

        // Runs on the reloaded store, so it clears values that came from disk and not just those
        // set in this session.
        afterDelete.DeleteAll();
        Assert.False(afterDelete.HasKey("MONEY1"));
        afterDelete.Save();
        var afterDeleteAll = new PreferenceStore(_folder.Path);
        Assert.False(afterDeleteAll.HasKey("MONEY1"));
        Assert.False(afterDeleteAll.HasKey("VOLUME1"));
    }

    [Fact]
    public void Tick_saves_only_once_the_first_unsaved_change_is_a_delay_old()
    {
        var store = new PreferenceStore(_folder.Path) { SaveDelay = 0.5 };
        // With no unsaved change a tick writes nothing, however late the time.
        store.Tick(9.0);
        Assert.False(File.Exists(MainFile));

        store.SetInt("MONEY1", 10);
        // The delay starts at the first tick that sees the change, 10.0, and the later change to
        // 20 does not restart it. So 10.49 is too early and 10.5 saves, with the latest value.
        store.Tick(10.0);
        store.SetInt("MONEY1", 20);
        store.Tick(10.49);
        Assert.False(File.Exists(MainFile));
        store.Tick(10.5);
        Assert.Equal(20, ReadInt(MainFile, "MONEY1"));
        Assert.False(store.IsDirty);

        // Writing the value it already holds is not a change.
        store.SetInt("MONEY1", 20);
        Assert.False(store.IsDirty);

        store.SetInt("MONEY1", 30);
        // The next change starts a new count at 20.0: 20.4 is short of the 0.5 s, 20.6 is past it.
        store.Tick(20.0);
        store.Tick(20.4);
        Assert.Equal(20, ReadInt(MainFile, "MONEY1"));
        store.Tick(20.6);
        Assert.Equal(30, ReadInt(MainFile, "MONEY1"));
    }

    [Fact]
    public void A_failing_disk_is_logged_once_keeps_the_values_and_the_old_file_and_is_retried()
    {
        var store = new PreferenceStore(_folder.Path) { SaveDelay = 0.5 };
        store.SetInt("MONEY1", 10);
        store.Save();
        // Folders on every name the temporary file may take make every write fail.
        string[] blockers = AtomicFile.TempPathsFor(MainFile).ToArray();
        foreach (string blocker in blockers) Directory.CreateDirectory(blocker);

        store.SetInt("MONEY1", 20);
        Assert.False(store.Save());
        // The ticks lie 0.6 s apart, longer than the delay, so saving is tried again and fails
        // again. The error must still appear only once.
        store.Tick(1.0);
        store.Tick(1.6);
        store.Tick(2.2);

        Assert.Equal(1, _log.CountOf(LogLevel.Error));
        Assert.True(_log.Has(LogLevel.Error, "could not save"));
        Assert.True(store.IsDirty);
        Assert.Equal(20, store.GetInt("MONEY1", 0));
        // A failed save must not touch the previous file, because the new contents go to a
        // temporary file first.
        Assert.Equal(10, ReadInt(MainFile, "MONEY1"));

        foreach (string blocker in blockers) Directory.Delete(blocker);
        // Only 0.2 s have passed since the tick at 2.2, so the store waits although the disk works
        // again. At 2.8 the delay is over and the retry succeeds.
        store.Tick(2.4);
        Assert.True(store.IsDirty);
        store.Tick(2.8);
        Assert.False(store.IsDirty);
        Assert.Equal(20, ReadInt(MainFile, "MONEY1"));
        Assert.True(_log.Has(LogLevel.Info, "saved"));
    }

    [Fact]
    public void Programmer_errors_throw()
    {
        var store = new PreferenceStore(_folder.Path);

        // JSON has no number for NaN or infinity, so these are refused when set, not at the later
        // save.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("VOLUME1", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("VOLUME1", float.PositiveInfinity));
        Assert.Throws<ArgumentNullException>(() => store.SetString("NAME1", null!));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SaveDelay = -1);
        // A refused value leaves no key behind.
        Assert.False(store.HasKey("VOLUME1"));
    }

    /// <summary>
    /// Saves twice, because the backup comes into being only when the second save replaces the
    /// first file. Give different amounts, so that a test can tell which file a value came from.
    /// </summary>
    private void WriteGoodPair(int backupMoney, int mainMoney)
    {
        var store = new PreferenceStore(_folder.Path);
        store.SetInt("MONEY1", backupMoney);
        store.Save();
        store.SetInt("MONEY1", mainMoney);
        store.Save();
    }

    /// <summary>
    /// Lists entries of any kind, because a folder in place of a file is set aside too and GetFiles
    /// would miss it. The trailing wildcard accepts whatever follows the suffix.
    /// </summary>
    private static string[] CorruptFiles(string original)
        => Directory.GetFileSystemEntries(Path.GetDirectoryName(original)!, Path.GetFileName(original) + PreferenceStore.CorruptSuffix + "*");

    /// <summary>
    /// Parses the file directly instead of through a store, so no fallback to the backup can hide
    /// what this one file holds. A missing key or a value that is not an int throws and fails the
    /// test.
    /// </summary>
    private static int ReadInt(string file, string key)
    {
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
        return document.RootElement.GetProperty(key).GetInt32();
    }
}
