/*
 * Damages a save folder in a particular way, then opens a PreferenceStore on it and checks which
 * values survive, what is moved aside and what a later save leaves on disk. Most tests put the
 * main and backup files in a known state first, often with 80 in the main file and 70 in the
 * backup, so the number read back shows which file was used. The store reads its files when
 * constructed, so damage meant for loading must be done before that. Calls that might block on a
 * pipe go through Within.
 */
using System.Diagnostics;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Storage;

namespace HatchLab.Engine.Tests.Storage;

// Save folders as a crash, a careless user or a hostile file leaves them: the player's progress survives each.
public sealed partial class PreferenceStoreTests
{
    public static TheoryData<string> Blockers => new() { "folder", "fifo" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_main_file_that_is_not_a_file_is_moved_aside_and_the_backup_restored(string kind)
    {
        WriteGoodPair(backupMoney: 70, mainMoney: 80);
        // The good main file is removed so the blocker can take its name. The 80 is lost with it,
        // so only the backup's 70 can come back.
        File.Delete(MainFile);
        MakeBlocker(MainFile, kind);

        // Opening a pipe for reading blocks until something writes to it, so a store that opened
        // the file without looking at its kind would hang here.
        var store = Within(() => new PreferenceStore(_folder.Path));

        Assert.Equal(70, store.GetInt("MONEY1", 0));
        Assert.True(_log.Has(LogLevel.Warning, "not a file"), kind);
        // The blocker is moved, not deleted, which frees the main name. The save and the fresh
        // store below show that the name works as a normal file again.
        Assert.Single(CorruptFiles(MainFile));
        Assert.True(store.Save());
        Assert.Equal(70, new PreferenceStore(_folder.Path).GetInt("MONEY1", 0));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_main_file_without_read_permission_is_kept_aside_never_overwritten()
    {
        // Root reads any file whatever its mode, so the fault exists only for ordinary users.
        Skip.If(Environment.UserName == "root", "root reads a file whatever its mode");
        Skip.If(OperatingSystem.IsWindows(), "Windows has no Unix file modes");
        WriteGoodPair(backupMoney: 70, mainMoney: 80);
        // The file still holds sound data, but its owner cannot read it. The store cannot tell
        // whether it is worth keeping, so it must not lose it.
        File.SetUnixFileMode(MainFile, UnixFileMode.None);

        var store = new PreferenceStore(_folder.Path);
        store.SetInt("LEVEL1", 3);
        Assert.True(store.Save());

        string kept = Assert.Single(CorruptFiles(MainFile));
        // The kept file still has no permissions, so they are restored before the test reads it
        // and finds the 80 intact. The store itself carries on from the backup's 70.
        File.SetUnixFileMode(kept, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(80, ReadInt(kept, "MONEY1"));
        Assert.Equal(70, store.GetInt("MONEY1", 0));
    }

    [Fact]
    public void Damaged_values_in_the_main_file_give_way_to_a_sound_backup()
    {
        WriteGoodPair(backupMoney: 70, mainMoney: 80);
        // This is valid JSON, so parsing alone finds nothing wrong; the damage is in values that
        // are neither a number nor a string.
        const string damaged = """{ "MONEY1": null, "LEVEL1": [3] }""";
        File.WriteAllText(MainFile, damaged);

        var store = new PreferenceStore(_folder.Path);

        Assert.Equal(70, store.GetInt("MONEY1", 0));
        // The damaged text is kept unchanged, so whatever it still holds can be recovered by hand.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(CorruptFiles(MainFile))));
        Assert.True(_log.Has(LogLevel.Warning, "damaged"));
        Assert.True(store.Save());
        Assert.Equal(70, ReadInt(MainFile, "MONEY1"));
    }

    [Fact]
    public void With_both_files_damaged_the_readable_values_are_kept_and_the_backup_kept_aside()
    {
        const string damagedMain = """{ "MONEY1": 80, "LEVEL1": null }""";
        const string damagedBackup = """{ "MONEY1": 70, "LEVEL1": [2] }""";
        File.WriteAllText(MainFile, damagedMain);
        File.WriteAllText(BackupFile, damagedBackup);

        var store = new PreferenceStore(_folder.Path);
        store.SetInt("LEVEL1", 5);
        Assert.True(store.Save());

        // With no sound backup to prefer, the main file's readable 80 wins over the backup's 70,
        // and only the unreadable LEVEL1 is lost.
        Assert.Equal(80, store.GetInt("MONEY1", 0));
        Assert.Equal(damagedBackup, File.ReadAllText(Assert.Single(CorruptFiles(BackupFile))));
        // Saving turns the previous main file into the backup. That would overwrite the damaged
        // backup, which is why it has to be moved aside first.
        Assert.Equal(damagedMain, File.ReadAllText(BackupFile));
    }

    /// <summary>
    /// Types are matched strictly, with no conversion: a quoted 7 or 7.0 is no int, and a plain 7
    /// is neither a float nor a string.
    /// </summary>
    [Theory]
    [InlineData("\"7\"", "int")]
    [InlineData("7.0", "int")]
    [InlineData("7", "float")]
    [InlineData("7", "string")]
    public void A_value_of_the_wrong_type_is_reported_once_and_its_default_used(string stored, string asked)
    {
        File.WriteAllText(MainFile, $$"""{ "KEY1": {{stored}}, "MONEY1": 40 }""");
        var store = new PreferenceStore(_folder.Path);

        // The second read is there for the warning count below: a store that warned on each read
        // would log two.
        for (int read = 0; read < 2; read++)
        {
            object value = asked switch
            {
                "int" => store.GetInt("KEY1", 1),
                "float" => store.GetFloat("KEY1", 1f),
                _ => store.GetString("KEY1", "1"),
            };
            // The three defaults, 1, 1f and "1", print the same in the invariant culture, so one
            // comparison serves each type.
            Assert.Equal("1", Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(1, _log.Sink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("\"KEY1\"")));
        Assert.Equal(40, store.GetInt("MONEY1", 0));
        // The badly typed value still counts as present, and its neighbour MONEY1 reads normally,
        // so one bad key does not spoil the file.
        Assert.True(store.HasKey("KEY1"));
    }

    [Fact]
    public void A_file_that_cannot_be_replaced_is_told_while_it_lasts()
    {
        WriteGoodPair(backupMoney: 70, mainMoney: 80);
        var store = new PreferenceStore(_folder.Path);
        Assert.False(store.CannotSave);
        // New files can be made beside it, but nothing takes the place of a folder with something in it.
        File.Delete(MainFile);
        // The block is set up after the store has loaded, so it meets the save, not the loading
        // code that would move it aside. The inner folder matters because an empty one might be
        // replaceable.
        Directory.CreateDirectory(Path.Combine(MainFile, "inside"));

        store.SetInt("MONEY1", 90);
        Assert.False(store.Save());
        Assert.True(store.CannotSave);
        Assert.True(_log.Has(LogLevel.Error, "could not save prefs.json"));

        Directory.Delete(MainFile, recursive: true);
        // No value is set again before this save, so the flag must clear through a successful save
        // alone, once the obstacle is gone.
        Assert.True(store.Save());
        Assert.False(store.CannotSave);
    }

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_temporary_name_taken_by_something_else_is_saved_around(string kind)
    {
        string temp = AtomicFile.TempPathFor(MainFile);
        MakeBlocker(temp, kind);
        var store = new PreferenceStore(_folder.Path);

        store.SetInt("MONEY1", 55);
        // Opening a pipe for writing can block until a reader appears, so the saves run under the
        // time limit as well.
        Assert.True(Within(store.Save));
        store.SetInt("MONEY1", 56);
        Assert.True(Within(store.Save));

        Assert.Equal(56, Within(() => new PreferenceStore(_folder.Path)).GetInt("MONEY1", 0));
        // The second save moved the first one's result into the backup, so rotation still works
        // although the usual temporary name is taken.
        Assert.Equal(55, ReadInt(BackupFile, "MONEY1"));
        // The blocker is not the store's to remove, so it must still be there, and the saves must
        // leave no temporary files of their own behind.
        Assert.NotEqual(FileKind.Missing, FileSystemProbe.KindOf(temp));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp-*"));
    }

    [SkippableFact]
    public void Each_save_flushes_the_folder_after_the_rename()
    {
        Skip.If(OperatingSystem.IsWindows(), "the store flushes no folder on Windows");
        var synced = new List<string>();
        void OnSync(string folder)
        {
            // The event is static, so saves from tests running at the same time may call this
            // handler from other threads. That is why the list is locked, and why the check looks
            // for this folder among others.
            lock (synced) synced.Add(folder);
        }
        FileSystemProbe.FolderSynced += OnSync;
        try
        {
            var store = new PreferenceStore(_folder.Path);
            store.SetInt("MONEY1", 1);
            Assert.True(store.Save());
        }
        finally
        {
            // Without this, the static event would hold on to the handler and keep calling it
            // after the test has ended.
            FileSystemProbe.FolderSynced -= OnSync;
        }
        lock (synced) Assert.Contains(Path.GetFullPath(_folder.Path), synced);
    }

    private static void MakeBlocker(string path, string kind)
    {
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
            return;
        }
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        // Confirms that the pipe really exists, so a failed mkfifo shows up here and not as a
        // puzzling result later in the test.
        Assert.Equal(FileKind.Special, FileSystemProbe.KindOf(path));
    }

    /// <summary>Runs <paramref name="action"/>, failing the test rather than hanging when it blocks on a pipe.</summary>
    private static T Within<T>(Func<T> action)
    {
        // The action runs on another thread so this one can stop waiting after 10 s. A blocked
        // action is not cancelled; it stays stuck on its thread while the test fails.
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "blocked for 10 s");
        return task.Result;
    }
}
