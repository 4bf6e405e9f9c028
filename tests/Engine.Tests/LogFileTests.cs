/*
 * Checks the file log sink against real files: appending, rotation by size, and whole lines under
 * concurrent writers. Each test works in its own temporary folder, which Dispose deletes. Sinks
 * are disposed before their files are read back, and every line carries its number and writer, so
 * a lost, torn or reordered line can be told from its text.
 */
using System.Text.RegularExpressions;

namespace EndlessDrive.Engine.Tests;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Anchored at both ends, so two lines run together or one cut short fail to match. The level
    /// is padded to five characters.
    /// </summary>
    private static readonly Regex WholeLine = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO |ERROR) line \d+ of writer \d [x]+$");

    private readonly string dir = Directory.CreateTempSubdirectory("log-test-").FullName;
    private string LogPath => Path.Combine(dir, "endlessdrive.log");

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The tail varies from 20 to 26 characters with n, so lines differ in length and do not fill a
    /// file evenly.
    /// </summary>
    private static string Line(int writer, int n) => $"line {n} of writer {writer} {new string('x', 20 + n % 7)}";

    [Fact]
    public void The_log_is_appended_to_never_overwritten_and_rotated_at_its_size_limit_keeping_the_newest()
    {
        File.WriteAllText(LogPath, "2026-01-01 00:00:00.000 INFO  line 0 of writer 0 xxxxxxxxxxxxxxxxxxxx\n");
        using (var sink = new FileLogSink(LogPath, limit: 2000, kept: 2))
        {
            // At roughly 75 bytes a line this writes about 15,000 bytes, far beyond three files of
            // 2000, so the oldest lines have to be dropped.
            for (var n = 1; n <= 200; n++) sink.Write(n % 2 == 0 ? LogLevel.Info : LogLevel.Error, Line(0, n));
        }

        var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "endlessdrive.log", "endlessdrive.log.1", "endlessdrive.log.2" }, files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(dir, f!)).Length, 1, 2000));
        var newest = File.ReadAllLines(LogPath);
        Assert.EndsWith(Line(0, 200), newest[^1]);
        // Names sort from the newest file to the oldest, so reversing them gives the lines in the
        // order they were written.
        var all = files.Reverse().SelectMany(f => File.ReadAllLines(Path.Combine(dir, f!))).ToArray();
        Assert.All(all, l => Assert.Matches(WholeLine, l));
        var numbers = all.Select(l => int.Parse(Regex.Match(l, @"line (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal(200, numbers[^1]);

        // A new session adds to the newest file.
        using (var again = new FileLogSink(LogPath, limit: 2000, kept: 2)) again.Write(LogLevel.Info, Line(0, 201));
        Assert.Equal(newest.Append(File.ReadAllLines(LogPath)[^1]).ToArray(), File.ReadAllLines(LogPath));
    }

    [Fact]
    public void Lines_written_from_many_threads_stay_whole()
    {
        using (var sink = new FileLogSink(LogPath))
        {
            var writers = Enumerable.Range(1, 4).Select(w => new Thread(() =>
            {
                for (var n = 0; n < 500; n++) sink.Write(LogLevel.Info, Line(w, n));
            })).ToList();
            writers.ForEach(t => t.Start());
            writers.ForEach(t => t.Join());
        }

        var lines = File.ReadAllLines(LogPath);
        // Four writers of 500 lines each. All must be in the one file, so this also relies on the
        // default limit not being reached.
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, l => Assert.Matches(WholeLine, l));
    }
}
