/*
 * Builds the server host under chosen settings and checks it from outside: whether it builds at
 * all, what it answers over HTTP, what it logs and what it leaves on disk. Most tests run the host
 * inside the test process, through ServerHost or the CloudServer helper. The kill test starts the
 * server DLL as a child process instead, because only a separate process can be killed without
 * ending the test run, and then opens the same database file in-process. Tests that name a
 * database take a fresh path from TempDb, so they share no stored state.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace EndlessDrive.Server.Tests.Cloud;

/// <summary>How the store is hosted: switched by settings, guarded beyond loopback, silent about secrets, durable when killed.</summary>
public sealed partial class HostingTests
{
    /// <summary>
    /// The rows hold the least accepted secret length between two bounds: 12 characters are refused
    /// on a wildcard address and 28 are accepted. Loopback, as IPv4, IPv6 or name, passes with no
    /// secret.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0", "", true)]
    [InlineData("http://*:0", "short-secret", true)]
    [InlineData("http://[::]:0", "", true)]
    [InlineData("http://0.0.0.0:0", "a-secret-of-real-length-0123", false)]
    [InlineData("http://127.0.0.1:0", "", false)]
    [InlineData("http://localhost:0", "", false)]
    [InlineData("http://[::1]:0", "", false)]
    public void Listening_beyond_loopback_needs_a_secret_of_real_length(string urls, string secret, bool refused)
    {
        var settings = new Dictionary<string, string?> { ["Cloud:Secret"] = secret, ["Cloud:DatabasePath"] = TempDb() };
        if (refused)
        {
            var e = Assert.Throws<InvalidOperationException>(() => ServerHost.Build([], urls, settings));
            Assert.Contains("Cloud:Secret", e.Message);
            // Every string contains the empty one, so without the length test the rows with no
            // secret would fail here.
            if (secret.Length > 0) Assert.DoesNotContain(secret, e.Message);
        }
        else
        {
            // Built, not started: nothing listens beyond loopback in a test.
            var app = ServerHost.Build([], urls, settings);
            ((IDisposable)app).Dispose();
        }
    }

    [Fact]
    public async Task The_cloud_part_is_left_out_when_switched_off()
    {
        await using var server = await CloudServer.Start(new Dictionary<string, string?> { ["Cloud:Enabled"] = "false" });
        var (status, _) = await server.Call("GET", "/.json");
        Assert.Equal(404, status);
        // A healthy answer shows that the 404 comes from the absent store and not from a host that
        // failed to serve.
        Assert.Equal("Healthy", await server.Http.GetStringAsync(server.Address + "/health"));
    }

    [Fact]
    public async Task Neither_the_secret_nor_an_account_key_reaches_the_log()
    {
        var lines = new LineCollector();
        // Trace as the default level lets detailed lines through, where a request's path and query
        // would be likeliest to show.
        var settings = new Dictionary<string, string?>
        {
            ["Cloud:Secret"] = CloudServer.Secret,
            ["Cloud:DatabasePath"] = TempDb(),
            ["Logging:LogLevel:Default"] = "Trace",
        };
        await using var app = ServerHost.Build([], "http://127.0.0.1:0", settings);
        // Attached after Build and before StartAsync, so start-up and request lines are captured,
        // but nothing logged while building.
        app.Services.GetRequiredService<ILoggerFactory>().AddProvider(lines);
        await app.StartAsync();
        using var http = new HttpClient();
        var address = ServerHost.Addresses(app).Single();
        // Two requests follow: one with the right secret, one with a wrong value that contains it,
        // so logging a rejected value would be caught as well.
        using var put = new StringContent("{ \"data\": \"NULL\"}");
        (await http.PutAsync($"{address}/Users/ann:pass-4711/.json?auth={CloudServer.Secret}", put)).Dispose();
        (await http.GetAsync($"{address}/Users/ann:pass-4711/.json?auth=wrong-{CloudServer.Secret}")).Dispose();
        await app.StopAsync();

        // Without this, the two absence checks below would also pass on an empty list, for
        // instance if the collector were never attached.
        Assert.NotEmpty(lines.Lines);
        Assert.DoesNotContain(lines.Lines, l => l.Contains(CloudServer.Secret, StringComparison.Ordinal));
        Assert.DoesNotContain(lines.Lines, l => l.Contains("pass-4711", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task A_new_database_file_is_readable_by_its_owner_only()
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        var db = TempDb();
        await using (var app = ServerHost.Build([], "http://127.0.0.1:0", new Dictionary<string, string?> { ["Cloud:DatabasePath"] = db }))
        {
            await app.StartAsync();
            await app.StopAsync();
        }
        // Equality means mode 600 exactly: any group or other bit fails. The file must exist after
        // a bare start and stop, since no request is sent.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(db));
    }

    [Fact]
    public async Task A_killed_server_keeps_every_acknowledged_write()
    {
        var db = TempDb();
        var (process, address) = StartServerProcess(db);
        const int writes = 40;
        using (var http = new HttpClient())
        {
            try
            {
                // Writes go one at a time and each must answer 200 before the next, so all 40 are
                // acknowledged by the time the process is killed.
                for (var i = 0; i < writes; i++)
                {
                    using var body = new StringContent($"{{ \"data\": \"NULL/[n]{i}\"}}");
                    using var answer = await http.PutAsync($"{address}/Users/u{i}:p/.json?auth={CloudServer.Secret}", body);
                    Assert.Equal(200, (int)answer.StatusCode);
                }
            }
            finally
            {
                // In the finally block so that a failed assertion leaves no child behind. Waiting
                // for the exit makes sure the old process has let go of the database before it is
                // opened again.
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
                process.Dispose();
            }
        }

        await using var again = await CloudServer.Start(new Dictionary<string, string?> { ["Cloud:DatabasePath"] = db });
        for (var i = 0; i < writes; i++)
            Assert.Equal($"{{\"data\":\"NULL/[n]{i}\"}}", (await again.Call("GET", $"/Users/u{i}:p/.json")).Body);
    }

    /// <summary>
    /// Starts the server on port 0 and reads its output until it names the port it got. On success
    /// the caller owns the process and must kill and dispose it; otherwise it is killed here and an
    /// exception thrown.
    /// </summary>
    private static (Process, string) StartServerProcess(string db)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "EndlessDrive.Server.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--Cloud:DatabasePath", db, "--Cloud:Secret", CloudServer.Secret, "--Relay:Enabled", "false" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // The empty handler discards error output, but reading it is needed: an undrained pipe
        // could fill and block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var line = process.StandardOutput.ReadLine();
            // Null means the output was closed, as when the child exits early; the code below then
            // reports the failure without waiting out the deadline.
            if (line == null) break;
            if (Listening().Match(line) is { Success: true } m)
            {
                // Keep reading so the child never blocks on a full pipe.
                _ = process.StandardOutput.ReadToEndAsync();
                return (process, m.Groups[1].Value);
            }
        }
        process.Kill(entireProcessTree: true);
        throw new InvalidOperationException("the server process did not say where it listens");
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    /// <summary>
    /// Makes up a path only; neither the directory nor the file exists yet, so a started host has
    /// to create both.
    /// </summary>
    private static string TempDb() => Path.Combine(Path.GetTempPath(), "ed-cloud-" + Guid.NewGuid().ToString("N"), "cloud.db");

    private sealed class LineCollector : ILoggerProvider, ILogger
    {
        private readonly List<string> lines = new();
        /// <summary>
        /// Returns a copy taken under the lock, since server threads may still be logging while a
        /// test enumerates the lines.
        /// </summary>
        public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The exception's full text is added because a formatter often leaves it out, and a
            // secret in its message must be found too.
            lock (lines) lines.Add(formatter(state, exception) + " " + exception);
        }
        public void Dispose() { }
    }
}
