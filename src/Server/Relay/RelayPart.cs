using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace EndlessDrive.Server.Relay;

/// <summary>Registers the race relay: the hub at <see cref="RelayWire.Path"/>, MessagePack, the limits and the room store.</summary>
public static class RelayPart
{
    public static void Add(WebApplicationBuilder builder)
    {
        var options = builder.Configuration.GetSection("Relay").Get<RelayOptions>() ?? new RelayOptions();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<IRoomStore>(_ => new MemoryRoomStore(options));
        builder.Services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = options.MaxMessageBytes;
            o.MaximumParallelInvocationsPerClient = 1;
        }).AddMessagePackProtocol();
    }

    public static void Map(WebApplication app) => app.MapHub<RelayHub>(RelayWire.Path);
}
