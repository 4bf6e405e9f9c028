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
        new NetworkClient(new SignalRRelayTransport(AddressAsync, TimeSpan.FromSeconds(Math.Max(1f, settings.ConnectSeconds)),
            string.IsNullOrWhiteSpace(settings.Url) ? "" : settings.Secret));

    public async Task<Uri> AddressAsync(CancellationToken cancel)
    {
        if (!string.IsNullOrWhiteSpace(settings.Url)) return new Uri(settings.Url);
        var hub = new Uri($"http://127.0.0.1:{settings.Port}/race");
        await once.WaitAsync(cancel);
        try
        {
            if (hosted != null || await SomeoneListens(settings.Port, cancel))
            {
                if (hosted == null) Log.Info($"Race: joining the race relay another window hosts at {hub}.");
                return hub;
            }
            // A port taken between the look and the start is reported below, not by the host's own log.
            var app = ServerHost.Build([], $"http://127.0.0.1:{settings.Port}", new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = "Warning",
                // The relay only: the window's cloud store, if any, runs on its own.
                ["Cloud:Enabled"] = "false",
                ["Logging:LogLevel:Microsoft.Extensions.Hosting"] = "None",
                ["Logging:LogLevel:Microsoft.AspNetCore.Server.Kestrel"] = "None",
            });
            try
            {
                await app.StartAsync(cancel);
                hosted = app;
                Log.Info($"Race: this window hosts the race relay at {hub}.");
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                await app.DisposeAsync();
                // Two windows that looked at the same moment: the one that lost the port races on the other's relay.
                if (!await SomeoneListens(settings.Port, cancel))
                    throw new IOException($"the race relay cannot listen on port {settings.Port}: {e.GetBaseException().Message}", e);
                Log.Info($"Race: joining the race relay another window hosts at {hub}.");
            }
        }
        finally
        {
            once.Release();
        }
        return hub;
    }

    private static async Task<bool> SomeoneListens(int port, CancellationToken cancel)
    {
        using var probe = new TcpClient();
        try
        {
            await probe.ConnectAsync(System.Net.IPAddress.Loopback, port, cancel);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (hosted == null) return;
        using (var quick = new CancellationTokenSource(TimeSpan.FromSeconds(2))) await hosted.StopAsync(quick.Token);
        await hosted.DisposeAsync();
        hosted = null;
    }
}
