using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>
/// One redis-server and relay processes on it, all on free loopback ports, started and stopped by
/// the test. Where redis-server is not installed the tests are skipped with the reason, and on CI
/// (CI=true) they fail instead.
/// </summary>
internal sealed class ScaleOutFixture : IAsyncDisposable
{
    private readonly List<Process> processes = new();
    public int RedisPort { get; private set; }
    public ConnectionMultiplexer? Redis { get; private set; }

    public static string? RedisServer =>
        new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);

    public static void RequireRedis()
    {
        if (RedisServer != null) return;
        const string why = "redis-server is not installed (Debian: apt-get install redis-server)";
        if (Environment.GetEnvironmentVariable("CI") is "true" or "1") Assert.Fail(why);
        Skip.If(true, why);
    }

    public async Task StartRedisAsync()
    {
        RedisPort = FreePort();
        Start(RedisServer!, "--port", RedisPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no");
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                Redis = await ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{RedisPort},abortConnect=true,connectTimeout=500");
                return;
            }
            catch (RedisConnectionException) when (DateTime.UtcNow < until)
            {
                await Task.Delay(100);
            }
        }
    }

    /// <summary>Starts a relay process on Redis and waits until it answers; returns its process and hub.</summary>
    /// <param name="settings">More settings for the relay, as command-line pairs ("--Relay:Burst", "1000").</param>
    public async Task<(Process Process, Uri Hub)> StartRelayAsync(params string[] settings)
    {
        var port = FreePort();
        var server = Path.Combine(AppContext.BaseDirectory, "EndlessDrive.Server.dll");
        var p = Start(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [server,
            "--urls", $"http://127.0.0.1:{port}", "--Relay:Redis", $"127.0.0.1:{RedisPort}", "--Logging:LogLevel:Default", "Warning", "--Cloud:Enabled", "false",
            .. settings]);
        using var http = new HttpClient();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                if ((await http.GetStringAsync($"http://127.0.0.1:{port}/health")) == "Healthy") break;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < until && !p.HasExited)
            {
                await Task.Delay(100);
            }
        }
        return (p, new Uri($"http://127.0.0.1:{port}/race"));
    }

    private Process Start(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        processes.Add(p);
        return p;
    }

    public static void Kill(Process p)
    {
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit(5000);
    }

    public async ValueTask DisposeAsync()
    {
        if (Redis != null) await Redis.DisposeAsync();
        foreach (var p in Enumerable.Reverse(processes))
        {
            Kill(p);
            p.Dispose();
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
