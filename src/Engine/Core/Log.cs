namespace EndlessDrive.Engine;

public enum LogLevel { Info, Error }

/// <summary>Receives log lines; the console and the log file are sinks, tests add a memory sink.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The game's log of plain and error lines.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }

    public static void ClearSinks()
    {
        lock (Gate) Sinks.Clear();
    }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Exception(Exception e, string where) => Error($"{where} failed: {e.GetType().Name}: {e.Message}");

    private static void Write(LogLevel level, string line)
    {
        lock (Gate)
        {
            foreach (var s in Sinks)
            {
                try { s.Write(level, line); }
                catch (IOException) { /* a broken sink must not stop the game */ }
            }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine("ERROR " + line);
        else Console.WriteLine(line);
    }
}

/// <summary>
/// Appends lines to a file, with a time stamp and the level; never overwrites it. Past the size
/// limit the file is moved to a numbered older one (the oldest is dropped) and a new one begins.
/// Each line goes to the file in one write, so lines are never mixed.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultLimit = 4 * 1024 * 1024;
    public const int DefaultKept = 3;

    private readonly string path;
    private readonly long limit;
    private readonly int kept;
    private readonly object gate = new();
    private FileStream stream;

    public FileLogSink(string path, long limit = DefaultLimit, int kept = DefaultKept)
    {
        this.path = Path.GetFullPath(path);
        this.limit = limit;
        this.kept = kept;
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        stream = OpenAppend();
    }

    /// <summary>The name of an older log: endlessdrive.log.1 is the newest of them.</summary>
    public static string OlderPath(string path, int n) => $"{path}.{n}";

    public void Write(LogLevel level, string line)
    {
        var text = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {line}\n";
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        lock (gate)
        {
            if (stream.Length > 0 && stream.Length + bytes.Length > limit) Rotate();
            stream.Write(bytes);
            stream.Flush();
        }
    }

    private FileStream OpenAppend() =>
        new(path, new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 });

    private void Rotate()
    {
        stream.Dispose();
        try
        {
            for (var n = kept; n >= 1; n--)
            {
                var from = n == 1 ? path : OlderPath(path, n - 1);
                if (File.Exists(from)) File.Move(from, OlderPath(path, n), overwrite: true);
            }
        }
        finally
        {
            stream = OpenAppend();
        }
    }

    public void Dispose()
    {
        lock (gate) stream.Dispose();
    }
}

/// <summary>Keeps lines in memory; used by tests and by the in-game diagnostics.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Write(LogLevel level, string line)
    {
        lock (lines) lines.Add((level, line));
    }

    public bool Contains(string text)
    {
        lock (lines) return lines.Exists(l => l.Line.Contains(text, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }
}
