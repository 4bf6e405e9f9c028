using System.Diagnostics;
using System.Globalization;
using System.Threading.Channels;

namespace EndlessDrive.RelayBench;

/// <summary>
/// A process the benchmark starts: this same program in another role, or redis-server. It is told
/// what to do by lines on its input and answers with lines on its output; any other line it prints
/// is passed on with its name in front.
/// </summary>
internal sealed class Child : IAsyncDisposable
{
    private readonly Process process;
    private readonly Channel<string> lines = Channel.CreateUnbounded<string>();
    private const int ShownErrorLines = 10;
    private int errorLines;
    public string Name { get; }
    public int Pid => process.Id;

    private static readonly HashSet<Process> Live = new();

    static Child()
    {
        // Stopped by Ctrl+C or ended, the benchmark takes what it started with it.
        Console.CancelKeyPress += (_, _) => KillAll();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
    }

    private static void KillAll()
    {
        lock (Live)
        {
            foreach (var p in Live)
            {
                try { p.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { /* already gone */ }
            }
        }
    }

    private Child(string name, ProcessStartInfo start)
    {
        Name = name;
        start.UseShellExecute = false;
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {name}");
        lock (Live) Live.Add(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) lines.Writer.TryComplete();
            else lines.Writer.TryWrite(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            // A few lines say what went wrong; the rest are counted.
            if (Interlocked.Increment(ref errorLines) <= ShownErrorLines) Console.Error.WriteLine($"[{name}] {e.Data}");
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>This benchmark in another role, with the garbage collector's settings given as DOTNET_ variables.</summary>
    public static Child Role(string name, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host);
        // Under the dotnet host the program is its assembly; as an apphost it is the host itself.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(Child).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment) start.Environment[k] = v;
        return new Child(name, start);
    }

    public static Child Program(string name, string file, params string[] args)
    {
        var start = new ProcessStartInfo(file);
        foreach (var a in args) start.ArgumentList.Add(a);
        return new Child(name, start);
    }

    public void Tell(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    /// <summary>The rest of the first line that starts with <paramref name="word"/>; other lines are passed on.</summary>
    public async Task<string> ExpectAsync(string word, TimeSpan within)
    {
        using var limit = new CancellationTokenSource(within);
        try
        {
            while (await lines.Reader.WaitToReadAsync(limit.Token))
            {
                while (lines.Reader.TryRead(out var line))
                {
                    if (line == word) return "";
                    if (line.StartsWith(word + " ", StringComparison.Ordinal)) return line[(word.Length + 1)..];
                    Console.WriteLine($"[{Name}] {line}");
                }
            }
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"{Name} did not say \"{word}\" within {within.TotalSeconds:F0} s");
        }
        throw new InvalidOperationException($"{Name} ended (exit code {(process.WaitForExit(1000) ? process.ExitCode : -1)}) before saying \"{word}\"");
    }

    /// <summary>CPU time the process has used so far (user and system), read from /proc; null where there is none.</summary>
    public TimeSpan? CpuTime() => CpuTimeOf(process.Id);

    public static TimeSpan? CpuTimeOf(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The fields after the command name (which may hold spaces) start after its closing bracket.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
            return TimeSpan.FromSeconds(ticks / 100.0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        try { process.StandardInput.Close(); }
        catch (IOException) { }
        if (!process.WaitForExit(5000) && !process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        lock (Live) Live.Remove(process);
        process.Dispose();
        if (errorLines > ShownErrorLines) Console.Error.WriteLine($"[{Name}] {errorLines - ShownErrorLines} more lines of errors and warnings not shown");
    }
}
