/*
 * Checks how a store reads files with a wrong type, range, shape or structure. The File helper
 * builds a good file in which a case replaces one section's content, and KeyDamage pairs each
 * result with the key it loses and the words the log must contain. The tests open the store,
 * compare keys, log and backup, and then save or reopen where recovery matters. Other tests cover
 * files refused as a whole, a folder in the file's place and recovery from a copy.
 */
namespace EndlessDrive.Engine.Tests;

/// <summary>
/// A damaged store file costs only what is damaged: the key or section in question is dropped and
/// named in one log line (never with its value), the original is kept byte for byte, and the rest
/// loads. Every case starts from the same good file with one fault put in.
/// </summary>
public sealed class StoreDamageTests : IDisposable
{
    /// <summary>
    /// These three constants must agree with the expected table in the key damage test, which lists
    /// the same six keys and values.
    /// </summary>
    private const string GoodInts = "\"coins\": 5000, \"firstTime\": 1, \"car7\": 1";
    private const string GoodFloats = "\"sens\": 1.5";
    private const string GoodStrings = "\"bestScore\": \"7.5\", \"password\": \"pass4711\"";

    private readonly string dir = Directory.CreateTempSubdirectory("store-damage-").FullName;
    private string FilePath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Doubled braces are literal JSON braces and the inner single pair inserts the argument. The
    /// extra text follows the last section directly, so it has to begin with its own comma. This
    /// method hides System.IO.File inside the class, which is why calls to that type are written
    /// with the full name.
    /// </summary>
    private static string File(string ints = GoodInts, string floats = GoodFloats, string strings = GoodStrings, string extra = "") =>
        $"{{\"version\": 1, \"ints\": {{{ints}}}, \"floats\": {{{floats}}}, \"strings\": {{{strings}}}{extra}}}";

    /// <summary>
    /// Some rows sit right at a limit: 2147483648.0 is a whole number but one above the largest
    /// int, so it is lost, while 5000.0 and 5e3 fit and are kept with a remark. 1e39 is valid JSON
    /// but larger than a float can hold. Of a repeated key the last usable value counts, so 5000
    /// followed by a text stays 5000.
    /// </summary>
    public static TheoryData<string, string, string> KeyDamage => new()
    {
        // file, the key that is lost (or "" when none is), words the log line must hold
        { File(ints: "\"coins\": \"500\", \"firstTime\": 1, \"car7\": 1"), "coins", "'coins' in 'ints' is not a whole number" },
        { File(ints: "\"coins\": 12.5, \"firstTime\": 1, \"car7\": 1"), "coins", "'coins' in 'ints'" },
        { File(ints: "\"coins\": 99999999999, \"firstTime\": 1, \"car7\": 1"), "coins", "'coins' in 'ints'" },
        { File(ints: "\"coins\": null, \"firstTime\": 1, \"car7\": 1"), "coins", "'coins' in 'ints'" },
        { File(strings: "\"bestScore\": 3.2, \"password\": \"pass4711\""), "bestScore", "'bestScore' in 'strings' is not a text" },
        { File(floats: "\"sens\": \"abc\""), "sens", "'sens' in 'floats' is not a number" },
        { File(floats: "\"sens\": [1]"), "sens", "'sens' in 'floats'" },
        // A float that is not finite would take the car off the road: refused like any value out of range.
        { File(floats: "\"sens\": \"NaN\""), "sens", "'sens' in 'floats' is not a finite number" },
        { File(floats: "\"sens\": \"Infinity\""), "sens", "'sens' in 'floats' is not a finite number" },
        { File(floats: "\"sens\": \"-Infinity\""), "sens", "'sens' in 'floats' is not a finite number" },
        { File(floats: "\"sens\": 1e39"), "sens", "'sens' in 'floats' is not a finite number" },
        // A balance written as a float keeps its value when it is a whole number in range, and says so.
        { File(ints: "\"coins\": 5000.0, \"firstTime\": 1, \"car7\": 1"), "", "'coins' in 'ints' was written as 5000.0" },
        { File(ints: "\"coins\": 5e3, \"firstTime\": 1, \"car7\": 1"), "", "'coins' in 'ints' was written as 5e3" },
        { File(ints: "\"coins\": 2147483648.0, \"firstTime\": 1, \"car7\": 1"), "coins", "'coins' in 'ints' is not a whole number" },
        // A repeated key keeps its last good value.
        { File(ints: "\"coins\": 1, \"firstTime\": 1, \"car7\": 1, \"coins\": 5000"), "", "'coins' appears more than once" },
        { File(ints: "\"coins\": 5000, \"firstTime\": 1, \"car7\": 1, \"coins\": \"x\""), "", "'coins' appears more than once" },
        // A section of the wrong shape drops that section alone.
        { $"{{\"version\": 1, \"ints\": [1, 2, 3], \"floats\": {{{GoodFloats}}}, \"strings\": {{{GoodStrings}}}}}", "coins,firstTime,car7", "the section 'ints' is not a table of keys" },
        // A repeated section: the later one adds to the earlier, key by key.
        { File(extra: ", \"ints\": {\"coins\": 5000}"), "", "the section 'ints' appears more than once" },
        { File(extra: ", \"bonus\": {\"coins\": 1}"), "", "the unknown section 'bonus'" },
    };

    /// <summary>
    /// The temporary folder holds no copy, so a lost key has to stay lost. All six keys are checked
    /// in each case, which shows that a fault does not spread to its neighbours.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyDamage))]
    public void A_damaged_key_or_section_costs_only_itself_and_the_original_is_kept_byte_for_byte(string content, string lost, string said)
    {
        var host = Fixture.Host();
        System.IO.File.WriteAllText(FilePath, content);

        var store = PreferenceStore.Open(FilePath);

        // Removing empty entries turns an empty text into no lost keys at all; without it the
        // array would hold one empty name.
        var lostKeys = lost.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var expected = new Dictionary<string, object> { ["coins"] = 5000, ["firstTime"] = 1, ["car7"] = 1, ["sens"] = 1.5f, ["bestScore"] = "7.5", ["password"] = "pass4711" };
        foreach (var (key, value) in expected)
        {
            // The type of the expected value picks the getter. The fallbacks -1 and "(none)"
            // differ from all good values, so a missing key cannot pass as a correct one.
            object? read = value switch { int => store.GetInt(key, -1), float => store.GetFloat(key, -1f), _ => store.GetString(key, "(none)") };
            if (lostKeys.Contains(key)) Assert.False(store.HasKey(key), key);
            else Assert.Equal(value, read);
        }
        var line = Assert.Single(host.LogLines.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(said, line.Line);
        // The password is intact in these files, yet a message that quoted the surrounding content
        // would reveal it.
        Assert.DoesNotContain("pass4711", line.Line);
        var backup = Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        // The backup is compared as bytes, so a changed line end, encoding mark or number format
        // would show.
        Assert.Equal(System.IO.File.ReadAllBytes(backup), System.Text.Encoding.UTF8.GetBytes(content));

        // The next save writes a clean file, which loads without a word.
        store.SetInt("coins", store.GetInt("coins") + 1);
        store.Save();
        host.LogLines.Clear();
        // The comparison uses the store's own value and not 5001, because in some rows the coins
        // were lost and counting began from the fallback.
        Assert.Equal(store.GetInt("coins"), PreferenceStore.Open(FilePath).GetInt("coins"));
        Assert.Empty(host.LogLines.Lines);
    }

    /// <summary>
    /// Here the fault is in the whole and not in one key: JSON cut short, nothing at all, a root
    /// that is not an object, or objects nested too deep. The last case is complete JSON, yet it is
    /// refused entirely instead of losing just the key 'a'.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"ints\": {\"coins\": 500,")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"just text\"")]
    [InlineData("{\"ints\": {\"a\": {\"b\": {\"c\": {\"d\": {\"e\": {\"f\": {\"g\": {\"h\": {\"i\": {\"j\": {\"k\": {\"l\": {\"m\": {\"n\": {\"o\": {\"p\": {\"q\": 1}}}}}}}}}}}}}}}}}}")]
    public void A_file_that_cannot_be_read_at_all_starts_empty_and_is_kept(string content)
    {
        var host = Fixture.Host();
        System.IO.File.WriteAllText(FilePath, content);

        var store = PreferenceStore.Open(FilePath);

        Assert.Empty(store.Keys);
        var line = Assert.Single(host.LogLines.Lines);
        Assert.Contains("cannot be used", line.Line);
        Assert.Equal(content, System.IO.File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"))));
    }

    /// <summary>
    /// For a number in 'ints' the log may quote what was written, as with 5000.0, but a value under
    /// 'strings' can be a secret. The password is a number here so that the wrong-type message is
    /// the one put to the test.
    /// </summary>
    [Fact]
    public void A_secret_of_the_wrong_type_is_named_but_its_value_is_never_written_to_the_log()
    {
        var host = Fixture.Host();
        System.IO.File.WriteAllText(FilePath, "{\"strings\": {\"password\": 48151623}}");

        var store = PreferenceStore.Open(FilePath);

        Assert.False(store.HasKey("password"));
        var line = Assert.Single(host.LogLines.Lines).Line;
        Assert.Contains("'password'", line);
        Assert.DoesNotContain("48151623", line);
    }

    /// <summary>
    /// The encoding writes its mark before the text. Those extra bytes must not count as damage, or
    /// a file saved by an ordinary editor would be logged and backed up.
    /// </summary>
    [Fact]
    public void A_good_file_with_a_byte_order_mark_loads_without_a_word_or_a_backup()
    {
        var host = Fixture.Host();
        System.IO.File.WriteAllText(FilePath, File(), new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = PreferenceStore.Open(FilePath);

        Assert.Equal(5000, store.GetInt("coins"));
        Assert.Empty(host.LogLines.Lines);
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }

    /// <summary>
    /// A path that exists but cannot be read differs from a missing file: starting empty and saving
    /// could destroy what is there. The store therefore works in memory only, and Save leaves the
    /// folder alone without a second log line.
    /// </summary>
    [Fact]
    public void A_folder_in_the_files_place_is_not_read_as_an_empty_store_and_is_never_written_over()
    {
        var host = Fixture.Host();
        Directory.CreateDirectory(FilePath);

        var store = PreferenceStore.Open(FilePath);
        store.SetInt("coins", 1);
        store.Save();

        Assert.True(store.InMemoryOnly);
        Assert.Contains("Cannot read", Assert.Single(host.LogLines.Lines).Line);
        Assert.True(Directory.Exists(FilePath));
    }

    [Fact]
    public void Keys_lost_to_damage_come_back_from_the_second_copy()
    {
        var host = Fixture.Host();
        // The copy is written only when asked for, so both opens need these options: the first to
        // create it, the second to read from it.
        var options = new StoreOptions { KeepCopy = true };
        var first = PreferenceStore.Open(FilePath, options);
        first.SetInt("coins", 5000);
        first.SetString("bestScore", "7.5");
        first.Save();
        // Only the main file is overwritten. Its coins are a quoted text and so unusable, while
        // bestScore is still good, and the log must name just the key that was taken back.
        System.IO.File.WriteAllText(FilePath, "{\"ints\": {\"coins\": \"5000\"}, \"strings\": {\"bestScore\": \"7.5\"}}");

        var store = PreferenceStore.Open(FilePath, options);

        Assert.Equal((5000, "7.5"), (store.GetInt("coins"), store.GetString("bestScore")));
        Assert.Contains(host.LogLines.Lines, l => l.Line.Contains("taken back from its copy: 'coins'", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
    }
}
