/*
 * Collects a running relay's formatted log lines so that tests can read or count them. On adds a
 * new instance to the relay's logger factory, and the loggers it creates append to one shared list
 * under a lock.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>The relay host's log lines at warning and above, as its operators would read them.</summary>
internal sealed class CapturedLogs : ILoggerProvider
{
    private readonly List<string> lines = new();

    /// <summary>
    /// Lines logged before this call are missed, so attach before the action under test.
    /// </summary>
    public static CapturedLogs On(RelayFixture relay)
    {
        var logs = new CapturedLogs();
        relay.App.Services.GetRequiredService<ILoggerFactory>().AddProvider(logs);
        return logs;
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public int Count(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose() { }

    private sealed class Logger(CapturedLogs owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Log can be called without asking IsEnabled first, so the level is checked again
            // here.
            if (!IsEnabled(logLevel)) return;
            lock (owner.lines) owner.lines.Add(formatter(state, exception));
        }
    }
}
