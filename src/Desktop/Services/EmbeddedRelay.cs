using System.Net.Sockets;
using EndlessDrive.Game;
using EndlessDrive.Game.Race;
using EndlessDrive.Server;
using Microsoft.AspNetCore.Builder;

namespace EndlessDrive.Desktop.Services;

/// <summary>
/// The race's relay for this window. With "Race:Url" set, that relay is used. Without it, the first
/// window on the machine hosts one on a well-known loopback port the first time a race connects,
/// and every later window finds it there, so two windows race with nothing set up.
/// </summary>
internal sealed class EmbeddedRelay : IAsyncDisposable
{
    private readonly RaceSettings settings;
    private readonly SemaphoreSlim once = new(1, 1);
    private WebApplication? hosted;

    public EmbeddedRelay(RaceSettings settings) => this.settings = settings;

    /// <summary>The race's networking service over the configured or embedded relay.</summary>
    public INetworkService CreateService() =>
        new NetworkClient(new SignalRRelayTransport(AddressAsync, TimeSpan.FromSeconds(Math.Max(1f, settings.ConnectSeconds))));

    public async Task<Uri> AddressAsync(CancellationToken cancel)
    {
        if (!string.IsNullOrWhiteSpace(settings.Url)) return new Uri(settings.Url);
        var hub = new Uri($"http://127.0.0.1:{settings.Port}/race");
        await once.WaitAsync(cancel);
        try
        {
            if (hosted != null) return hub;
            var app = ServerHost.Build([], $"http://127.0.0.1:{settings.Port}",
                new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Warning" });
            try
            {
                await app.StartAsync(cancel);
                hosted = app;
                Log.Info($"Race: this window hosts the race relay at {hub}.");
            }
            catch (Exception e) when (e is IOException or SocketException || e.InnerException is SocketException)
            {
                // Another window (or a standalone relay) holds the port: race on it.
                await app.DisposeAsync();
                Log.Info($"Race: joining the race relay another window hosts at {hub}.");
            }
        }
        finally
        {
            once.Release();
        }
        return hub;
    }

    public async ValueTask DisposeAsync()
    {
        if (hosted == null) return;
        using (var quick = new CancellationTokenSource(TimeSpan.FromSeconds(2))) await hosted.StopAsync(quick.Token);
        await hosted.DisposeAsync();
        hosted = null;
    }
}
