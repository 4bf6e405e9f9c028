/*
 * Checks the preference store: typed values, defaults, saving to a JSON file, damaged or
 * unwritable files, and the static Prefs that works on the current host's store. Tests of plain
 * behaviour use an in-memory store, while those about files open one in a temporary folder that
 * Dispose deletes. A file is checked by opening a second store on the same path, so the values
 * must come from disk. Where errors are expected, a host is made first, because its LogLines
 * collect them.
 */
using System.Text.Json;

namespace EndlessDrive.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("prefs-test-").FullName;
    private string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_key_reads_back_as_the_type_it_was_written_and_as_the_default_otherwise(string writtenAs)
    {
        var store = PreferenceStore.InMemory();
        switch (writtenAs)
        {
            case "int": store.SetInt("k", 12); break;
            case "float": store.SetFloat("k", 1.5f); break;
            default: store.SetString("k", "12"); break;
        }

        Assert.True(store.HasKey("k"));
        // Only the getter of the written type finds the value: the string "12" is not converted,
        // so GetInt gives the default -1.
        Assert.Equal(writtenAs == "int" ? 12 : -1, store.GetInt("k", -1));
        Assert.Equal(writtenAs == "float" ? 1.5f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(writtenAs == "string" ? "12" : "none", store.GetString("k", "none"));
    }

    [Fact]
    public void Absent_keys_give_the_defaults_and_deletes_remove_keys()
    {
        var store = PreferenceStore.InMemory();
        Assert.Equal((0, 0f, ""), (store.GetInt("a"), store.GetFloat("a"), store.GetString("a")));

        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.SetFloat("c", 2f);
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.Empty(store.Keys);
        // "b" held a string and is gone by now, so the caller's default comes back.
        Assert.Equal(7, store.GetInt("b", 7));
    }

    [Fact]
    public void Values_round_trip_through_the_file_written_without_a_temporary_left_behind()
    {
        var store = PreferenceStore.Open(PrefsPath);
        // The values sit at the edges of their types or need care in text: an exponent, a fraction
        // with no exact binary form, non-ASCII letters, quotes, a line break and angle brackets.
        store.SetInt("max", int.MaxValue);
        store.SetInt("min", int.MinValue);
        store.SetFloat("small", -3.5e-8f);
        store.SetFloat("tenth", 0.1f);
        store.SetFloat("largest", float.MaxValue);
        store.SetString("text", "Grüße \"quoted\"\n<size=150%>");
        store.SetString("empty", "");
        store.Save();

        var again = PreferenceStore.Open(PrefsPath);

        Assert.Equal((int.MaxValue, int.MinValue), (again.GetInt("max"), again.GetInt("min")));
        Assert.Equal((-3.5e-8f, 0.1f, float.MaxValue), (again.GetFloat("small"), again.GetFloat("tenth"), again.GetFloat("largest")));
        Assert.Equal("Grüße \"quoted\"\n<size=150%>", again.GetString("text"));
        // An empty string is a stored value, not an absent key.
        Assert.True(again.HasKey("empty"));
        // Looks at the whole folder, so a temporary file left over from the save would show up
        // here.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        // Parse throws on malformed JSON, which fails the test without an assert.
        using var _ = JsonDocument.Parse(File.ReadAllText(PrefsPath));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("nan")]
    [InlineData("string")]
    public void Writing_the_value_a_key_already_holds_changes_nothing_to_save(string kind)
    {
        var store = PreferenceStore.InMemory();
        void Write()
        {
            switch (kind)
            {
                case "int": store.SetInt("k", 3); break;
                case "float": store.SetFloat("k", 0.5f); break;
                // NaN is not equal to itself under ==, so the store has to compare in a way that
                // treats two NaNs as the same value.
                case "nan": store.SetFloat("k", float.NaN); break;
                default: store.SetString("k", "v"); break;
            }
        }
        Write();
        // Saving clears the dirty mark of the first write, so that only the second write can set
        // it again.
        store.Save();

        Write();

        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Changes_made_in_a_frame_are_written_at_its_end()
    {
        var host = new HeadlessHost(prefs: PreferenceStore.Open(PrefsPath));
        Prefs.SetInt("coins", 5);
        // Setting a value touches memory only; the file appears once the frame has ended.
        Assert.False(File.Exists(PrefsPath));

        host.Step();

        Assert.Equal(5, PreferenceStore.Open(PrefsPath).GetInt("coins"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"coins\": \"many\"}}")]
    [InlineData("{\"ints\": {\"coins\": null}}")]
    [InlineData("{\"ints\": {\"coins\": 1.5}}")]
    [InlineData("{\"ints\": {\"coins\": 99999999999}}")]
    public void A_damaged_file_is_reported_once_kept_aside_and_replaced_by_an_empty_store(string content)
    {
        // Made before the store is opened, so that the error logged while reading lands in this
        // host's LogLines.
        var host = Fixture.Host();
        File.WriteAllText(PrefsPath, content);

        var store = PreferenceStore.Open(PrefsPath);

        // Valid JSON of the wrong kind counts as damage too: a list at the root, or a coin count
        // that is text, null, a fraction or, like 99999999999, beyond the int range.
        Assert.Empty(store.Keys);
        var error = Assert.Single(host.LogLines.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        var backup = Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(backup));

        store.SetInt("coins", 3);
        store.Save();
        Assert.Equal(3, PreferenceStore.Open(PrefsPath).GetInt("coins"));
        // Still the one error: the save wrote a sound file, so opening it again reports nothing.
        Assert.Single(host.LogLines.Lines);
    }

    [Fact]
    public void An_unwritable_folder_is_reported_once_and_the_store_keeps_its_values_in_memory()
    {
        var host = Fixture.Host();
        var file = Path.Combine(dir, "file.txt");
        File.WriteAllText(file, "not a folder");
        // The path runs through an ordinary file as if it were a folder, so nothing can be created
        // there.
        var store = PreferenceStore.Open(Path.Combine(file, "prefs.json"));

        store.SetInt("coins", 1);
        store.Save();
        // A changed value gives the second Save something to write, so it fails again, yet no
        // second error may be logged.
        store.SetInt("coins", 2);
        store.Save();

        Assert.Equal(2, store.GetInt("coins"));
        Assert.True(store.LastWriteFailed);
        var error = Assert.Single(host.LogLines.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
    }

    [Theory]
    [InlineData(100, 1, 101)]
    [InlineData(int.MaxValue - 2, 5, int.MaxValue)]
    [InlineData(int.MaxValue, 200, int.MaxValue)]
    [InlineData(-10, 1, 0)]
    [InlineData(300, -50, 250)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    public void Adding_to_a_balance_saturates_instead_of_wrapping_and_income_never_leaves_it_below_zero(int balance, int amount, int expected)
    {
        Fixture.Host();
        Prefs.SetInt("coins", balance);

        // For example, -10 + 1 would be -9, but income lifts a negative balance to 0. A negative
        // amount has no such floor: int.MinValue + 1 - 5 stops at int.MinValue.
        Assert.Equal(expected, Prefs.AddInt("coins", amount));
        Assert.Equal(expected, Prefs.GetInt("coins"));
    }

    [Fact]
    public void The_credential_file_is_readable_by_its_owner_only()
    {
        // Unix file modes are not supported on Windows, so there is nothing to check there.
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(dir, "credentials.json");
        File.WriteAllText(path, "{}");
        // Starts as rw-r--r--, readable by everyone, so the save has to narrow an existing file's
        // mode and not just keep it.
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        var store = PreferenceStore.Open(path, ownerOnly: true);

        store.SetString("password", "secret");
        store.Save();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal("secret", PreferenceStore.Open(path, ownerOnly: true).GetString("password"));
    }
}
