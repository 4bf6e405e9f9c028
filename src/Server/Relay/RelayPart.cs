using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using StackExchange.Redis;

namespace EndlessDrive.Server.Relay;

/// <summary>Registers the race relay: the hub at <see cref="RelayWire.Path"/>, MessagePack, the limits and the room store.</summary>
public static class RelayPart
{
    public static void Add(WebApplicationBuilder builder)
    {
        var options = builder.Configuration.GetSection("Relay").Get<RelayOptions>() ?? new RelayOptions();
        builder.Services.AddSingleton(options);
        var signalR = builder.Services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = options.MaxMessageBytes;
            o.MaximumParallelInvocationsPerClient = 1;
        }).AddMessagePackProtocol();

        if (string.IsNullOrWhiteSpace(options.Redis))
        {
            builder.Services.AddSingleton<IRoomStore>(_ => new MemoryRoomStore(options));
            return;
        }
        // More than one relay process: rooms in Redis, messages over its backplane.
        var redis = ConnectionMultiplexer.Connect(options.Redis);
        builder.Services.AddSingleton<IConnectionMultiplexer>(redis);
        builder.Services.AddSingleton<RelayNode>();
        builder.Services.AddSingleton<RedisRoomStore>();
        builder.Services.AddSingleton<IRoomStore>(s => s.GetRequiredService<RedisRoomStore>());
        builder.Services.AddHostedService<RelayNodeWatch>();
        signalR.AddStackExchangeRedis(o =>
        {
            o.Configuration.ChannelPrefix = RedisChannel.Literal("relay");
            o.ConnectionFactory = _ => Task.FromResult<IConnectionMultiplexer>(redis);
        });
    }

    public static void Map(WebApplication app) => app.MapHub<RelayHub>(RelayWire.Path);
}
