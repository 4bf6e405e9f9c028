using System.Globalization;

namespace EndlessDrive.Bench;

/// <summary>
/// What saving costs the frame: the drive benchmark (half a minute by default, paced at 120 frames per
/// real second as in the game) with the preferences in
/// memory (saving off), in a file written on the frame thread at the end of each frame that changed
/// something, and in a file written by the background writer; then the same two files holding 20 000
/// keys. Prints the slowest frame, the 99.9th percentile, the frames over 8.3 ms (one frame at 120
/// fps) and how many files were written. Each coin picked up is a change.
/// </summary>
public static class SavingBenchmark
{
    private const int LargeKeys = 20_000;

    public static void Run()
    {
        var minutes = DriveBenchmark.Minutes(0.5f);
        Console.WriteLine($"saving: {minutes.ToString("0.#", CultureInfo.InvariantCulture)} min of driving each; frame times after the 10 s warm-up");
        Case("saving off (in memory)", minutes, null, 0);
        Case("file, on the frame thread", minutes, new StoreOptions(), 0);
        Case("file, background writer", minutes, StoreOptions.ForPreferences, 0);
        Case($"{LargeKeys} keys, on the frame thread", minutes, new StoreOptions(), LargeKeys);
        Case($"{LargeKeys} keys, background writer", minutes, StoreOptions.ForPreferences, LargeKeys);
    }

    private static void Case(string name, float minutes, StoreOptions? options, int extraKeys)
    {
        var dir = Directory.CreateTempSubdirectory("endlessdrive-saving-").FullName;
        try
        {
            var files = new CountingFiles();
            PreferenceStore? store = null;
            if (options != null)
            {
                store = PreferenceStore.Open(Path.Combine(dir, "prefs.json"), options with { Files = files });
                for (var k = 0; k < extraKeys; k++) store.SetInt("filler" + k.ToString(CultureInfo.InvariantCulture), k);
                store.Close(TimeSpan.FromSeconds(30));
                store = PreferenceStore.Open(Path.Combine(dir, "prefs.json"), options with { Files = files });
                files.Reset();
            }
            var times = new List<double>(minutes > 0 ? (int)(minutes * 60 * 120) : 0);
            DriveBenchmark.Drive(minutes, store, times.Add, realTime: true);
            store?.Close(TimeSpan.FromSeconds(30));
            times.Sort();
            var p999 = times[(int)Math.Min(times.Count - 1, Math.Ceiling(times.Count * 0.999))];
            var slow = times.Count(t => t > 1000.0 / 120);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-36} slowest {times[^1],7:F2} ms   99.9% {p999,6:F2} ms   over 8.3 ms: {slow,4}   files written: {files.Writes}"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The real disk, counting the files written.</summary>
    private sealed class CountingFiles : IStoreFiles
    {
        private int writes;

        public int Writes => Volatile.Read(ref writes);

        public void Reset() => Volatile.Write(ref writes, 0);

        public byte[]? ReadAll(string path) => DiskFiles.Instance.ReadAll(path);

        public Stream CreateNew(string path, bool ownerOnly)
        {
            Interlocked.Increment(ref writes);
            return DiskFiles.Instance.CreateNew(path, ownerOnly);
        }

        public void Replace(string from, string to) => DiskFiles.Instance.Replace(from, to);
        public void FlushFolder(string folder) => DiskFiles.Instance.FlushFolder(folder);
        public void Copy(string from, string to) => DiskFiles.Instance.Copy(from, to);
        public bool Exists(string path) => DiskFiles.Instance.Exists(path);
        public void Delete(string path) => DiskFiles.Instance.Delete(path);
    }
}
