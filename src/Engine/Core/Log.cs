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

/// <summary>Appends lines to a file, with a time stamp and the level.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string line) =>
        writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {line}");

    public void Dispose() => writer.Dispose();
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
