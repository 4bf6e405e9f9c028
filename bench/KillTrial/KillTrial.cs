/*
 * Plays a numbered series of game runs on several threads, ends each game by killing its process
 * and judges what the preference files then hold. Run hands out the run numbers through a shared
 * counter. Each lane keeps one data folder for all its runs, so a run begins with the balance and
 * the leftovers of the lane's previous kill. Once notes that state, starts the game, polls the
 * balance with Coins until the kill is due, then reopens the file and its copy through
 * PreferenceStore. The outcomes meet in one array, read only after the lanes have been joined.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using EndlessDrive.Engine;

namespace EndlessDrive.KillTrial;

internal static class KillTrial
{
    private const string Prefs = "prefs.json";

    /// <summary>
    /// Returns 2 without a display on Linux, 1 when a run found damage, a lost balance or a kept
    /// leftover, and 0 otherwise. A temporary that never showed up does not fail the trial; it only
    /// appears in the summary.
    /// </summary>
    public static int Run(string[] args)
    {
        var runs = Option(args, "--runs", 56);
        var lanes = Option(args, "--lanes", 4);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The kill trial runs the game in a window and needs a display, e.g.  Xvfb :99 -screen 0 1280x720x24 &  export DISPLAY=:99");
            return 2;
        }
        var results = new Outcome[runs];
        // Interlocked.Increment returns the raised value, so starting at -1 makes the first claim
        // run 0. Each index goes to one lane, which is why the lanes can write to the results
        // array without a lock.
        var next = -1;
        var workers = Enumerable.Range(0, lanes).Select(lane => new Thread(() =>
        {
            var folder = Directory.CreateTempSubdirectory($"endlessdrive-kill-{lane}-").FullName;
            // The seed fixes each lane's sequence of delays, but which run gets which delay still
            // depends on how fast the lanes claim numbers.
            var random = new Random(1000 + lane);
            int i;
            while ((i = Interlocked.Increment(ref next)) < runs) results[i] = Once(folder, i, atTemporary: i % 2 == 1, random);
            Directory.Delete(folder, true);
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        foreach (var r in results) Console.WriteLine(r);
        var damaged = results.Count(r => r.Damaged);
        var behind = results.Count(r => r.Behind);
        var atTemp = results.Count(r => r.KilledAtTemporary);
        var watching = results.Count(r => r.Mode != "random");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kill trial: {runs} runs ({atTemp} of them killed while a temporary file existed; {watching - atTemp} waited for one in vain), " +
            $"{damaged} damaged files, {behind} balances below the last one seen on disk, {results.Sum(r => r.Gained)} coins gained in all, " +
            $"{results.Sum(r => r.LeftoversFound)} temporaries left by a kill, {results.Sum(r => r.LeftoversKept)} of them still there after the next start"));
        return damaged + behind + results.Sum(r => r.LeftoversKept) == 0 ? 0 : 1;
    }

    private sealed record Outcome(int Run, string Mode, double KilledAfter, bool KilledAtTemporary, int LastSeen, int AfterKill, int Gained, bool Damaged, string Note,
        int LeftoversFound, int LeftoversKept)
    {
        public bool Behind => AfterKill < LastSeen;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"run {Run,3} {Mode,-9} killed after {KilledAfter,5:F2} s{(KilledAtTemporary ? " (temporary present)" : "")}: last seen {LastSeen}, after the kill {AfterKill}{(Damaged ? " DAMAGED " + Note : "")}{(Behind ? " BEHIND" : "")}{(LeftoversKept > 0 ? $" {LeftoversKept} LEFTOVER TEMPORARIES KEPT" : "")}");
    }

    /// <summary>
    /// Of four successive runs, 0 and 2 are killed at a random time, 1 waits for the file's
    /// temporary and 3 for the copy's.
    /// </summary>
    private static Outcome Once(string folder, int run, bool atTemporary, Random random)
    {
        var prefs = Path.Combine(folder, Prefs);
        var start = Coins(prefs) ?? 0;
        // The temporaries the last kill left (of the file or of its copy): the next start removes them.
        var leftBefore = Directory.GetFiles(folder, "*.tmp").ToDictionary(f => f, File.GetLastWriteTimeUtc);
        // The leftovers had to be listed before this start, because the start is expected to
        // remove them.
        var game = Start(folder);
        var clock = Stopwatch.StartNew();
        var lastSeen = start;
        // Falls between 3 and 25 seconds, well inside the loop's limit of 60.
        var killAt = 3 + random.NextDouble() * 22;
        // Every other kill at a temporary lands on the copy's save, the rest on the file's.
        var atCopy = run % 4 == 3;
        var watched = PreferenceStore.TemporaryPath(atCopy ? PreferenceStore.CopyPath(prefs) : prefs);
        var caught = false;
        // The temporary is watched only once coins are coming in, so that the kill lands on a coin's save.
        var armAt = 6 + random.NextDouble() * 10;
        // If the temporary never shows up in 60 seconds, or the game exits by itself, the loop
        // ends with caught still false and the run counts as having waited in vain.
        while (clock.Elapsed.TotalSeconds < 60 && !game.HasExited)
        {
            if (atTemporary && clock.Elapsed.TotalSeconds >= armAt && File.Exists(watched))
            {
                caught = true;
                break;
            }
            if (!atTemporary && clock.Elapsed.TotalSeconds >= killAt) break;
            // An unreadable moment gives null and leaves the highest balance seen so far as it is.
            if (Coins(prefs) is { } seen) lastSeen = Math.Max(lastSeen, seen);
            // Runs that wait for a temporary poll without a pause, since a sleep could miss a file
            // that exists only briefly.
            if (!atTemporary) Thread.Sleep(5);
        }
        // Still there, unchanged, once the game has played a while: a leftover the start did not remove.
        var kept = leftBefore.Count(f => File.Exists(f.Key) && File.GetLastWriteTimeUtc(f.Key) == f.Value);
        game.Kill();
        var killedAfter = clock.Elapsed.TotalSeconds;
        // The process has to be gone before its files are opened below, or it could still be
        // holding or changing them.
        game.WaitForExit();
        game.Dispose();

        // Whatever is logged while the two files are opened counts as damage and becomes the
        // outcome's note, so the sink covers just those calls.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        // No coin yet is no "coins" key yet: a balance of 0.
        var after = PreferenceStore.Open(prefs).GetInt("coins", 0);
        // The second copy is checked on its own: it may be one save behind the file, never damaged.
        var copy = PreferenceStore.CopyPath(prefs);
        // Opened only for what it may log; the copy's balance is not compared.
        if (File.Exists(copy)) PreferenceStore.Open(copy);
        Log.RemoveSink(log);
        var damaged = log.Lines.Count > 0 || Directory.GetFiles(folder, "*.damaged-*").Length > 0;
        return new Outcome(run, !atTemporary ? "random" : atCopy ? "copy temp" : "temporary", killedAfter, caught, lastSeen, after, after - start,
            damaged, string.Join(" | ", log.Lines.Select(l => l.Line)), leftBefore.Count, kept);
    }

    private static Process Start(string folder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "EndlessDrive.dll"));
        foreach (var a in new[] { "--data-dir", folder, "--bot", "--Bot:CrashAfterSeconds=0", "--Bot:AfterCrash=Restart" }) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // The output is read and dropped: with both streams redirected, a pipe nobody empties
        // would fill up and block the game.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The balance in the file as it is now, or null while it cannot be read.</summary>
    private static int? Coins(string path)
    {
        // A file without a "coins" key gives 0, but one that is missing, locked, incomplete or
        // without "ints" gives null, so the caller can tell no coins from no answer.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.GetProperty("ints").TryGetProperty("coins", out var c) ? c.GetInt32() : 0;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // A name that is absent, stands last without a value or has a value that is no whole
        // number gives the fallback: "--runs abc" means 56 runs.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
