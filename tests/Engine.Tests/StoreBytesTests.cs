/*
 * Checks that a store survives text it cannot decode, in values, key names and section names.
 * Bytes builds the file contents from text and raw bytes, each test writes them into its own
 * temporary folder, and the store is opened on that path. The tests then look at the values, the
 * log lines and the files left in the folder, and some save and open again to see that the result
 * is clean.
 */
using System.Text;

namespace EndlessDrive.Engine.Tests;

/// <summary>
/// Any bytes at all in a store file are damage, never a crash: text that is not UTF-8, an escaped
/// half of a surrogate pair, a key name that cannot be read. What can be read is kept key by key,
/// the rest comes from the copy, the original is kept aside and one line says so.
/// </summary>
public sealed class StoreBytesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("store-bytes-").FullName;
    private string FilePath => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// The test framework creates a new instance for each case, so each has its own folder. The
    /// delete is recursive because backups and copies lie beside the store file.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Strings are encoded as UTF-8 and byte arrays go in unchanged, which allows invalid bytes in
    /// the middle of otherwise good JSON. A part of another type fails the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string s ? Encoding.UTF8.GetBytes(s) : (byte[])p).ToArray();

    private static readonly byte[] NotUtf8 = [0xFF, 0xFE, 0xC3];

    /// <summary>A good file with one unreadable text in it, and the key that text costs ("" when none).</summary>
    public static TheoryData<string, byte[], string> Unreadable => new()
    {
        { "a value that is not UTF-8", Bytes("{\"ints\": {\"coins\": 5000}, \"strings\": {\"bestScore\": \"", NotUtf8, "\", \"username\": \"ann\"}}"), "bestScore" },
        { "a key name that is not UTF-8", Bytes("{\"ints\": {\"coins\": 5000, \"car", NotUtf8, "\": 1}, \"strings\": {\"username\": \"ann\"}}"), "" },
        { "a section name that is not UTF-8", Bytes("{\"ints\": {\"coins\": 5000}, \"str", NotUtf8, "\": {\"a\": \"b\"}, \"strings\": {\"username\": \"ann\"}}"), "" },
        { "an escaped lone high surrogate as a value", Bytes("{\"ints\": {\"coins\": 5000}, \"strings\": {\"bestScore\": \"\\ud800\", \"username\": \"ann\"}}"), "bestScore" },
        { "an escaped lone low surrogate as a value", Bytes("{\"ints\": {\"coins\": 5000}, \"strings\": {\"bestScore\": \"x\\udc00y\", \"username\": \"ann\"}}"), "bestScore" },
        { "an escaped lone surrogate as a key name", Bytes("{\"ints\": {\"coins\": 5000, \"\\ud800\": 1}, \"strings\": {\"username\": \"ann\"}}"), "" },
        { "an escaped lone surrogate as a section name", Bytes("{\"ints\": {\"coins\": 5000}, \"\\udfff\": {}, \"strings\": {\"username\": \"ann\"}}"), "" },
        { "a raw surrogate encoded as UTF-8", Bytes("{\"ints\": {\"coins\": 5000}, \"strings\": {\"bestScore\": \"", new byte[] { 0xED, 0xA0, 0x80 }, "\", \"username\": \"ann\"}}"), "bestScore" },
    };

    /// <summary>
    /// In the data the username comes after the unreadable text, so finding it shows that reading
    /// goes on past the fault. Where a key or section name is unreadable there is no name to ask
    /// for, and the lost key is given as empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Text_that_cannot_be_read_costs_its_own_key_and_the_file_is_kept(string what, byte[] content, string lost)
    {
        var host = Fixture.Host();
        File.WriteAllBytes(FilePath, content);

        var store = PreferenceStore.Open(FilePath);

        Assert.True(5000 == store.GetInt("coins"), what);
        Assert.Equal("ann", store.GetString("username"));
        if (lost.Length > 0) Assert.False(store.HasKey(lost), what);
        var line = Assert.Single(host.LogLines.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        // Comparing raw bytes matters here, because a backup written from decoded text would
        // already have altered the invalid ones.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"))));
        store.SetInt("coins", 5001);
        store.Save();
        host.LogLines.Clear();
        Assert.Equal(5001, PreferenceStore.Open(FilePath).GetInt("coins"));
        // Silence on the second open shows that the save replaced the damaged content with a file
        // that reads without faults.
        Assert.Empty(host.LogLines.Lines);
    }

    [Theory]
    [InlineData("prefs.json", false)]
    [InlineData("prefs.json.copy", false)]
    [InlineData("credentials.json", true)]
    [InlineData("credentials.json.copy", true)]
    public void An_unreadable_text_in_either_file_of_a_store_never_stops_the_start(string damaged, bool credentials)
    {
        var host = Fixture.Host();
        var path = Path.Combine(dir, credentials ? "credentials.json" : "prefs.json");
        var first = credentials ? CredentialFile.Open(path) : PreferenceStore.Open(path, StoreOptions.ForPreferences);
        first.SetInt("coins", 5000);
        first.SetString("password", "pass4711");
        // Closing first leaves a good file and a good copy on disk; one of the two is then
        // overwritten, and the other must supply what is missing.
        Assert.True(first.Close());
        // The coins stay readable while the password does not, so with the main file damaged the
        // password can only come back from the copy.
        File.WriteAllBytes(Path.Combine(dir, damaged), Bytes("{\"ints\": {\"coins\": 5000}, \"strings\": {\"password\": \"\\ud800", NotUtf8, "\"}}"));

        var store = credentials ? CredentialFile.Open(path) : PreferenceStore.Open(path, StoreOptions.ForPreferences);

        Assert.Equal((5000, "pass4711"), (store.GetInt("coins"), store.GetString("password")));
        // Taking the password back from the copy must not put its value into the log.
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Line.Contains("pass4711", StringComparison.Ordinal));
        Assert.True(store.Close());
    }

    [Fact]
    public void A_text_with_half_a_surrogate_pair_is_saved_and_read_back_without_a_fault()
    {
        // A name cut to its length limit in the middle of a pair, as a text field may leave it.
        var host = Fixture.Host();
        var store = PreferenceStore.Open(FilePath, StoreOptions.ForPreferences);
        store.SetString("username", "ann\ud83d");
        store.SetInt("coins", 5000);
        // The key name gets a lone half as well, because names and values both have to be written
        // as valid text.
        store.SetInt("code\udc00", 1);
        Assert.True(store.Close());

        var again = PreferenceStore.Open(FilePath, StoreOptions.ForPreferences);

        Assert.Equal(5000, again.GetInt("coins"));
        // The unpaired half comes back as the replacement character U+FFFD, so the text keeps its
        // length but not its last character. The key changes in the same way and is then found
        // only under its new name.
        Assert.Equal("ann\uFFFD", again.GetString("username"));
        Assert.Equal(1, again.GetInt("code\uFFFD"));
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Level == LogLevel.Error);
    }
}
