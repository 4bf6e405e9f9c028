using System.Text;
using Xunit.Abstractions;

namespace EndlessDrive.Engine.Tests;

/// <summary>
/// Whatever the disk hands back: seeded random byte strings, random near-JSON and every one-bit
/// flip of real saved files go to the reader, with a good copy beside them. No exception gets out,
/// and no key of the good copy is lost (nor, for flips and random bytes, changed).
/// </summary>
public sealed class StoreFuzzTests(ITestOutputHelper output)
{
    private const int Seed = 2323;
    private const string Dir = "/fuzz";

    /// <summary>Files held in memory, so that thousands of starts take seconds and spare the disk.</summary>
    private sealed class MemoryFiles : IStoreFiles
    {
        public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

        public byte[]? ReadAll(string path) => Files.TryGetValue(path, out var b) ? b : null;

        public Stream CreateNew(string path, bool ownerOnly)
        {
            if (Files.ContainsKey(path)) throw new IOException($"{path} exists");
            return new Writing(this, path);
        }

        public void Replace(string from, string to)
        {
            Files[to] = Files[from];
            Files.Remove(from);
        }

        public void FlushFolder(string folder) { }
        public void Copy(string from, string to) => Files.Add(to, Files[from]);
        public bool Exists(string path) => Files.ContainsKey(path);
        public void Delete(string path) => Files.Remove(path);
        public bool IsFolder(string path) => false;
        public IEnumerable<string> Backups(string path) => Files.Keys.Where(k => k.StartsWith(path + ".damaged-", StringComparison.Ordinal)).ToArray();

        private sealed class Writing(MemoryFiles files, string path) : MemoryStream
        {
            protected override void Dispose(bool disposing)
            {
                files.Files[path] = ToArray();
                base.Dispose(disposing);
            }
        }
    }

    private sealed record Figures(string What, int Tried, int Exceptions, int KeysLost);

    /// <summary>The values of a played game: coins, cars, floats, texts with every kind of character.</summary>
    private static void Fill(PreferenceStore store)
    {
        store.SetInt("coins", 48151);
        store.SetInt("firstTime", 1);
        for (var i = 0; i < 6; i++) store.SetInt("car" + i, i % 2);
        store.SetFloat("sens", 1.25f);
        store.SetString("bestScore", "12.5");
        store.SetString("username", "Zoë \"the\" ☃ 𝄞");
        store.SetString("lastFreeGems", "2026-12-24 10:00:00");
        store.SetString("password", "pass-4711");
    }

    /// <summary>Every key and its value; the store is closed after (writing what its load mended).</summary>
    private static Dictionary<string, object> Values(PreferenceStore store, bool close)
    {
        var values = store.Keys.ToDictionary(k => k, k => (object)(store.GetInt(k, int.MinValue) is var i && i != int.MinValue ? i
            : store.GetFloat(k, float.NaN) is var f && !float.IsNaN(f) ? f : store.GetString(k, "\0absent")));
        if (close) store.Close();
        return values;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_bytes_in_place_of_the_file_escape_as_an_exception_or_lose_a_key_of_the_good_copy(bool credentials)
    {
        Fixture.Host();
        var random = new Random(Seed + (credentials ? 1 : 0));
        var path = Dir + (credentials ? "/credentials.json" : "/prefs.json");
        var files = new MemoryFiles();
        // The credential file's options, but written at once on these memory files.
        var options = credentials
            ? new StoreOptions { OwnerOnly = true, KeepCopy = true, Protector = new ReversingProtector(), Files = files }
            : new StoreOptions { KeepCopy = true, Files = files };
        PreferenceStore OpenStore() => PreferenceStore.Open(path, options);

        var first = OpenStore();
        Fill(first);
        Assert.True(first.Close());
        var good = files.Files[path];
        var goodCopy = files.Files[PreferenceStore.CopyPath(path)];
        var expected = Values(OpenStore(), close: true);
        var figures = new List<Figures>();

        // Every bit of the real file, one at a time, with the good copy beside it.
        figures.Add(Trial("one-bit flips of the file", good.Length * 8, n => Flip(good, n), damagedIsCopy: false, exact: true));
        // Every bit of the copy, with the good file beside it.
        figures.Add(Trial("one-bit flips of the copy", goodCopy.Length * 8, n => Flip(goodCopy, n), damagedIsCopy: true, exact: true));
        figures.Add(Trial("random bytes", 1500, _ => RandomBytes(random), damagedIsCopy: false, exact: true));
        // A whole document of its own (no checksum, as an earlier version wrote) is taken for what it
        // says: its good values stand, and every key it lost comes back from the copy.
        figures.Add(Trial("random near-JSON", 1500, _ => NearJson(random), damagedIsCopy: false, exact: false));

        foreach (var f in figures) output.WriteLine($"{(credentials ? "credentials" : "prefs")}: {f.What}: {f.Tried} inputs, {f.Exceptions} exceptions, {f.KeysLost} keys lost");
        output.WriteLine($"in all: {figures.Sum(f => f.Tried)} inputs, {figures.Sum(f => f.Exceptions)} exceptions, {figures.Sum(f => f.KeysLost)} keys lost");
        Assert.All(figures, f => Assert.Equal((f.What, 0, 0), (f.What, f.Exceptions, f.KeysLost)));

        Figures Trial(string what, int count, Func<int, byte[]> damage, bool damagedIsCopy, bool exact)
        {
            var exceptions = 0;
            var lost = 0;
            string? firstFault = null;
            for (var n = 0; n < count; n++)
            {
                files.Files.Clear();
                files.Files[path] = damagedIsCopy ? good : damage(n);
                files.Files[PreferenceStore.CopyPath(path)] = damagedIsCopy ? damage(n) : goodCopy;
                try
                {
                    var read = Values(OpenStore(), close: true);
                    bool Lost(string key) => !read.TryGetValue(key, out var v) || (exact && !Equals(v, expected[key]));
                    var missing = expected.Keys.Where(Lost).ToList();
                    lost += missing.Count;
                    if (missing.Count > 0) firstFault ??= $"{what} #{n}: lost {string.Join(", ", missing)}";
                }
                catch (Exception e)
                {
                    exceptions++;
                    firstFault ??= $"{what} #{n}: {e.GetType().Name}: {e.Message}";
                }
            }
            if (firstFault != null) output.WriteLine("first fault: " + firstFault);
            return new Figures(what, count, exceptions, lost);
        }
    }

    [Fact]
    public void Random_near_JSON_never_escapes_as_an_exception_even_with_no_copy()
    {
        Fixture.Host();
        var random = new Random(Seed + 2);
        var path = Dir + "/prefs.json";
        var files = new MemoryFiles();
        var exceptions = new List<string>();
        const int Count = 2000;
        for (var n = 0; n < Count; n++)
        {
            files.Files.Clear();
            var bytes = n % 2 == 0 ? NearJson(random) : RandomBytes(random);
            files.Files[path] = bytes;
            try
            {
                var store = PreferenceStore.Open(path, new StoreOptions { KeepCopy = true, Files = files });
                store.SetInt("coins", 1);
                store.Save();
            }
            catch (Exception e)
            {
                exceptions.Add($"#{n} {e.GetType().Name}: {e.Message} in {Convert.ToBase64String(bytes)}");
            }
        }
        output.WriteLine($"{Count} inputs without a copy, {exceptions.Count} exceptions");
        Assert.Empty(exceptions);
    }

    private static byte[] Flip(byte[] bytes, int bit)
    {
        var copy = (byte[])bytes.Clone();
        copy[bit / 8] ^= (byte)(1 << (bit % 8));
        return copy;
    }

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 300)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static readonly string[] Pieces =
    [
        "{", "}", "[", "]", ":", ",", "\"", "\"ints\"", "\"floats\"", "\"strings\"", "\"version\"", "\"coins\"", "\"sens\"",
        "1", "-0", "1e999", "2147483648", "777.0", "12.5", "NaN", "\"NaN\"", "\"Infinity\"", "null", "true",
        "\"\\ud800\"", "\"\\udc00\\ud800\"", "\"\\u0000\"", "\"\\uZZZZ\"", "\"a\\\"b\"", " ", "\n", "\uFEFF", "\"☃\"",
        "{\"format\": 1, \"saves\": 3, \"sha256\": \"00\"}", "\"sha256\"", "\"saves\"",
    ];

    private static readonly string[] OddValues =
    [
        "1", "-0", "1e999", "-1e999", "2147483648", "777.0", "12.5", "1e3", "null", "true", "[]", "{}", "\"\"", "\"NaN\"", "\"-Infinity\"",
        "\"\\ud800\"", "\"a\\udc00\"", "\"\\ud800\\ud800\"", "\"\\u0000\"", "\"☃\"", "\"\\uFFFF\"", "{\"a\": 1}",
    ];

    private static readonly string[] Names = ["\"coins\"", "\"sens\"", "\"\"", "\"\\ud800\"", "\"\\udfff x\"", "\"k\\u0000\"", "\"☃\""];

    private static readonly string[] Sections = ["\"ints\"", "\"floats\"", "\"strings\"", "\"version\"", "\"\\ud800\"", "\"other\""];

    /// <summary>Pieces of JSON in random order, sometimes with a raw invalid byte: mostly broken, sometimes whole.</summary>
    private static byte[] NearJson(Random random)
    {
        // Half of the time a whole document, its names and values drawn from the odd ones.
        if (random.Next(2) == 0)
        {
            var doc = new StringBuilder("{");
            for (int s = 0, n = random.Next(1, 5); s < n; s++)
            {
                if (s > 0) doc.Append(',');
                doc.Append(Sections[random.Next(Sections.Length)]).Append(": {");
                for (int k = 0, m = random.Next(0, 5); k < m; k++)
                {
                    if (k > 0) doc.Append(',');
                    doc.Append(Names[random.Next(Names.Length)]).Append(": ").Append(OddValues[random.Next(OddValues.Length)]);
                }
                doc.Append('}');
            }
            return Encoding.UTF8.GetBytes(doc.Append('}').ToString());
        }
        var text = new StringBuilder();
        if (random.Next(2) == 0) text.Append("{\"version\": 1, \"ints\": {");
        for (int i = 0, n = random.Next(1, 40); i < n; i++) text.Append(Pieces[random.Next(Pieces.Length)]);
        var bytes = Encoding.UTF8.GetBytes(text.ToString()).ToList();
        if (random.Next(4) == 0) bytes.Insert(random.Next(bytes.Count + 1), (byte)random.Next(0x80, 0x100));
        return bytes.ToArray();
    }
}
