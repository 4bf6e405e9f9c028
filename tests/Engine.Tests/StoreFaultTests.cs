/*
 * Checks PreferenceStore against a real temporary folder whose files are damaged, deleted or
 * blocked between one opening and the next. The usual path is that a store saves prefs.json and
 * its copy, the test edits the files directly, and a fresh store opens the same path. The values,
 * log lines and folder contents then show which source won and what was reported. RefusingFiles
 * sits between a store and the disk to make chosen creates, or the copying aside, fail.
 * Fixture.Host() comes first in each test because the log lines are read from the host it returns.
 */
using System.Text;
using System.Text.Json;

namespace EndlessDrive.Engine.Tests;

/// <summary>The real disk, except that it refuses to create the files, or make the copies, the test names.</summary>
internal sealed class RefusingFiles(Func<string, bool>? refuseCreate = null, bool refuseCopy = false) : IStoreFiles
{
    /// <summary>
    /// Settable, so a test can lift the refusal while a store still holds this object. A null
    /// constructor argument becomes a predicate that refuses nothing.
    /// </summary>
    public Func<string, bool> RefuseCreate { get; set; } = refuseCreate ?? (_ => false);

    public byte[]? ReadAll(string path) => DiskFiles.Instance.ReadAll(path);

    /// <summary>
    /// The predicate gets the path being created, which for a save is a temporary such as
    /// prefs.json.copy.tmp and not the final name. A refusal throws before the disk is touched, so
    /// no empty file is left behind.
    /// </summary>
    public Stream CreateNew(string path, bool ownerOnly) =>
        RefuseCreate(path) ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : DiskFiles.Instance.CreateNew(path, ownerOnly);

    public void Replace(string from, string to) => DiskFiles.Instance.Replace(from, to);
    public void FlushFolder(string folder) => DiskFiles.Instance.FlushFolder(folder);

    public void Copy(string from, string to)
    {
        // Thrown before the real copy starts, so no partial target appears.
        if (refuseCopy) throw new IOException("No space left on device");
        DiskFiles.Instance.Copy(from, to);
    }

    public bool Exists(string path) => DiskFiles.Instance.Exists(path);
    public void Delete(string path) => DiskFiles.Instance.Delete(path);
}

/// <summary>
/// Saving when the disk is only partly there, and the checks that tell a file the disk changed
/// under the game from the one it wrote.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case starts in an
    /// empty folder of its own.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("store-faults-").FullName;
    private string FilePath => Path.Combine(dir, "prefs.json");
    private string CopyPath => PreferenceStore.CopyPath(FilePath);

    /// <summary>
    /// Recursive, because a test may leave copies, damaged backups or even a subfolder behind.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    private static StoreOptions WithCopy(IStoreFiles? files = null) => new() { KeepCopy = true, Files = files ?? DiskFiles.Instance };

    /// <summary>
    /// Leaves a good file and a matching copy on disk as the starting state. The store comes back
    /// still open, so a caller that wants it closed does that itself. The score is kept as text,
    /// which lets a test damage it by taking its quotes away.
    /// </summary>
    private PreferenceStore Saved(int coins, string best = "7.5")
    {
        var store = PreferenceStore.Open(FilePath, WithCopy());
        store.SetInt("coins", coins);
        store.SetString("bestScore", best);
        store.Save();
        return store;
    }

    [Fact]
    public void A_damaged_original_that_cannot_be_copied_aside_is_never_written_over()
    {
        var host = Fixture.Host();
        // The JSON parses, but car1 holds a text among the whole numbers. One key is therefore bad
        // while the coins are still readable and worth protecting.
        const string damaged = "{\"ints\": {\"coins\": 5000, \"car1\": \"x\"}}";
        File.WriteAllText(FilePath, damaged);

        var store = PreferenceStore.Open(FilePath, new StoreOptions { Files = new RefusingFiles(refuseCopy: true) });
        store.SetInt("coins", 5001);
        store.Save();
        store.Close();

        // With no backup made, this file is the sole record of what was there, so neither Save nor
        // Close may change it. The new balance of 5001 lives in memory alone.
        Assert.Equal(damaged, File.ReadAllText(FilePath));
        Assert.Equal(5001, store.GetInt("coins"));
        Assert.True(store.InMemoryOnly);
        Assert.Contains(host.LogLines.Lines, l => l.Line.Contains("could not be copied aside", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_the_file_kept_are_not_overwritten_by_an_older_copy()
    {
        var host = Fixture.Host();
        Saved(5000).Close();
        // The next save reaches the file but not its copy, which stays one save behind.
        var files = new RefusingFiles(p => p.EndsWith(".copy.tmp", StringComparison.Ordinal));
        var second = PreferenceStore.Open(FilePath, WithCopy(files));
        second.SetInt("coins", 6000);
        second.SetString("bestScore", "9.5");
        second.Save();
        // A refused copy must not count as a failed save. From here the file holds 6000 and "9.5"
        // while the copy still holds 5000 and "7.5".
        Assert.False(second.LastWriteFailed);
        // Then one key of the file is damaged.
        var text = File.ReadAllText(FilePath).Replace("\"bestScore\": \"9.5\"", "\"bestScore\": 9.5", StringComparison.Ordinal);
        File.WriteAllText(FilePath, text);

        var store = PreferenceStore.Open(FilePath, WithCopy());

        // The two keys come from different places: coins is the file's newer 6000, not the copy's
        // 5000, while bestScore, unreadable in the file, falls back to the copy's older "7.5".
        Assert.Equal(6000, store.GetInt("coins"));
        Assert.Equal("7.5", store.GetString("bestScore"));
        Assert.Contains(host.LogLines.Lines, l => l.Line.Contains("taken back from its copy: 'bestScore'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each replacement has the same length and leaves valid JSON of the right type, so parsing
    /// alone can't reveal it.
    /// </summary>
    public static TheoryData<string, string, string> ValidFlips => new()
    {
        // what the flip does, the text in the file, what it becomes
        { "a digit of the balance", "\"coins\": 5000", "\"coins\": 5001" },
        { "a letter of a key name", "\"coins\": 5000", "\"coint\": 5000" },
        { "a letter of a text", "\"bestScore\": \"7.5\"", "\"bestScore\": \"7.4\"" },
        { "a digit of a float", "\"sens\": 1.5", "\"sens\": 1.7" },
    };

    [Theory]
    [MemberData(nameof(ValidFlips))]
    public void A_change_that_keeps_the_JSON_valid_is_found_by_the_checksum_and_the_copy_wins(string what, string from, string to)
    {
        var host = Fixture.Host();
        var first = Saved(5000);
        first.SetFloat("sens", 1.5f);
        // This second save brings sens into the copy as well; without it the copy would have no
        // float to give back.
        first.Save();
        var text = File.ReadAllText(FilePath);
        // Replace returns the text unchanged when nothing matches, so a change in how the file is
        // laid out is reported here and not as a puzzling failure further down.
        Assert.Contains(from, text);
        File.WriteAllText(FilePath, text.Replace(from, to, StringComparison.Ordinal));

        var store = PreferenceStore.Open(FilePath, WithCopy());

        // The tuples are compared inside Assert.True so that the row's description becomes the
        // failure message.
        Assert.True((5000, "7.5", 1.5f) == (store.GetInt("coins"), store.GetString("bestScore"), store.GetFloat("sens")), what);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        Assert.Contains(host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("checksum", StringComparison.Ordinal));
        store.Save();
        // Cleared after the save, so the last assertion sees just the lines of the reopening,
        // which must find file and checksum in agreement again.
        host.LogLines.Clear();
        Assert.Equal(5000, PreferenceStore.Open(FilePath, WithCopy()).GetInt("coins"));
        Assert.Empty(host.LogLines.Lines);
    }

    [Fact]
    public void A_changed_file_with_no_copy_keeps_what_it_holds_and_says_it_could_not_be_checked()
    {
        var host = Fixture.Host();
        Saved(5000);
        File.Delete(CopyPath);
        File.WriteAllText(FilePath, File.ReadAllText(FilePath).Replace("5000", "5001", StringComparison.Ordinal));

        var store = PreferenceStore.Open(FilePath, WithCopy());

        // The altered 5001 is accepted because no copy is left to supply another value; the single
        // log line is what tells the user.
        Assert.Equal((5001, "7.5"), (store.GetInt("coins"), store.GetString("bestScore")));
        var line = Assert.Single(host.LogLines.Lines);
        Assert.Contains("checksum", line.Line);
    }

    [Fact]
    public void The_checksum_sits_where_a_reader_that_does_not_know_it_skips_it_and_a_file_without_one_still_loads()
    {
        var host = Fixture.Host();
        Saved(5000).Close();
        // Names are compared in order, so a new top-level section, or a different order of them,
        // fails here.
        using (var document = JsonDocument.Parse(File.ReadAllBytes(FilePath)))
        {
            // The earlier reader skips whatever "version" holds and reads only these sections.
            Assert.Equal(["version", "ints", "floats", "strings"], document.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal(5000, document.RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
        }
        // Files of the earlier version (it wrote both), without a checksum, load without a word.
        const string earlier = "{\"version\": 1, \"ints\": {\"coins\": 777}, \"floats\": {}, \"strings\": {\"bestScore\": \"7.5\"}}";
        File.WriteAllText(FilePath, earlier);
        // Neither file has a checksum now, which is why nothing is logged. When the copy alone has
        // one, the next test expects a line about it.
        File.WriteAllText(CopyPath, earlier);

        var store = PreferenceStore.Open(FilePath, WithCopy());

        Assert.Equal(777, store.GetInt("coins"));
        Assert.Empty(host.LogLines.Lines);
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }

    [Fact]
    public void A_file_without_a_checksum_beside_a_copy_with_one_keeps_its_good_keys_and_takes_the_rest_from_the_copy()
    {
        var host = Fixture.Host();
        Saved(5000).Close();
        // The coins differ from the copy's 5000, which shows whose value won, and there is no
        // strings section, so bestScore can come from the copy alone.
        File.WriteAllText(FilePath, "{\"version\": 1, \"ints\": {\"coins\": 777}}");

        var store = PreferenceStore.Open(FilePath, WithCopy());

        Assert.Equal((777, "7.5"), (store.GetInt("coins"), store.GetString("bestScore")));
        var line = Assert.Single(host.LogLines.Lines);
        Assert.Contains("no checksum although its copy does", line.Line);
        Assert.Contains("Keys taken back from its copy: 'bestScore'", line.Line);
    }

    [Fact]
    public void A_copy_that_cannot_be_written_is_not_a_failed_save_and_the_file_holds_the_balance()
    {
        var host = Fixture.Host();
        // Matches the copy's temporary but not prefs.json.tmp, so the main file is still written.
        var files = new RefusingFiles(p => p.EndsWith(".copy.tmp", StringComparison.Ordinal));
        var store = PreferenceStore.Open(FilePath, WithCopy(files));

        store.SetInt("coins", 843);
        store.Save();
        store.SetInt("coins", 844);
        store.Save();

        Assert.False(store.LastWriteFailed);
        Assert.False(store.IsDirty);
        Assert.Equal(844, PreferenceStore.Open(FilePath).GetInt("coins"));
        // Two saves met the refusal, yet one error line is expected: the fault is reported once,
        // not at each save.
        var line = Assert.Single(host.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("copy", line.Line);
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Line.Contains("Cannot write", StringComparison.Ordinal));

        // Once the copy can be written again it is brought up to date.
        files.RefuseCreate = _ => false;
        store.SetInt("coins", 845);
        store.Save();
        // Opening the copy's path as a store of its own reads the copy itself, so the main file
        // can't hide a stale one.
        Assert.Equal(845, PreferenceStore.Open(CopyPath).GetInt("coins"));
    }

    [Theory]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json.copy.tmp")]
    public void A_folder_in_the_place_of_the_temporary_is_named_in_the_log_and_the_save_goes_on_another_way(string blocked)
    {
        var host = Fixture.Host();
        // A folder with the temporary's name makes creating that file fail on the real disk,
        // without a test double.
        Directory.CreateDirectory(Path.Combine(dir, blocked));
        var store = PreferenceStore.Open(FilePath, WithCopy());

        store.SetInt("coins", 777);
        store.Save();
        store.SetInt("coins", 778);
        store.Save();

        Assert.False(store.LastWriteFailed);
        Assert.Equal(778, PreferenceStore.Open(FilePath).GetInt("coins"));
        Assert.Equal(778, PreferenceStore.Open(CopyPath).GetInt("coins"));
        var line = Assert.Single(host.LogLines.Lines);
        Assert.Contains(Path.Combine(dir, blocked), line.Line);
        Assert.True(Directory.Exists(Path.Combine(dir, blocked)));
        // GetFiles leaves folders out, so the blocking one isn't listed, and any other temporary
        // left behind would show up. The names are sorted because the listing order isn't
        // guaranteed.
        Assert.Equal(["prefs.json", "prefs.json.copy"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_read_only_store_reads_the_real_values_and_never_writes()
    {
        var host = Fixture.Host();
        Saved(777).Close();
        var before = File.ReadAllBytes(FilePath);

        var store = PreferenceStore.Open(FilePath, StoreOptions.ForPreferences with { ReadOnly = true });
        store.SetInt("coins", 778);
        store.Save();

        Assert.Equal(778, store.GetInt("coins"));
        Assert.True(store.InMemoryOnly);
        // Closing reports success although 778 never reached the disk: a change to a read-only
        // store doesn't count as a lost write.
        Assert.True(store.Close());
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(777, PreferenceStore.Open(FilePath).GetInt("coins"));
        Assert.Empty(host.LogLines.Lines);
    }

    [Fact]
    public void A_balance_kept_as_a_float_is_not_written_over_without_a_word()
    {
        var host = Fixture.Host();
        // Both keys sit in sections of another type than the whole numbers set below, one as a
        // float and one as a text.
        File.WriteAllText(FilePath, "{\"version\": 1, \"ints\": {}, \"floats\": {\"coins\": 777}, \"strings\": {\"password\": \"pass4711\"}}");
        var store = PreferenceStore.Open(FilePath);

        store.SetInt("coins", 1);
        store.SetInt("password", 2);

        var lines = host.LogLines.Lines.Select(l => l.Line).ToList();
        // The replaced number is quoted, so an overwritten balance can still be found in the log.
        // For a text just the kind is named, which keeps a password out of it.
        Assert.Contains("The preference 'coins' held the number 777; it now holds a whole number.", lines);
        Assert.Contains("The preference 'password' held a text; it now holds a whole number.", lines);
        Assert.DoesNotContain(lines, l => l.Contains("pass4711", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_is_refused_when_set_and_the_key_keeps_its_value(float value)
    {
        var host = Fixture.Host();
        var store = PreferenceStore.Open(FilePath);
        store.SetFloat("sens", 1.5f);
        // Saving first leaves the store clean, so IsDirty being false below proves that the
        // refused value marked nothing as changed.
        store.Save();

        // JSON has no number literal for these values, so they have to be stopped here, before a
        // save meets them.
        store.SetFloat("sens", value);

        Assert.Equal(1.5f, store.GetFloat("sens"));
        Assert.False(store.IsDirty);
        Assert.Contains("'sens'", Assert.Single(host.LogLines.Lines).Line);
        Assert.DoesNotContain("NaN", Encoding.UTF8.GetString(File.ReadAllBytes(FilePath)));
    }
}
