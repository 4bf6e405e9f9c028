using StackExchange.Redis;

namespace EndlessDrive.Server.Relay;

/// <summary>Registers the race relay: the hub at <see cref="RelayWire.Path"/>, MessagePack, the limits and the room store.</summary>
public static class RelayPart
{
    public static void Add(WebApplicationBuilder builder)
    {
        var options = builder.Configuration.GetSection("Relay").Get<RelayOptions>() ?? new RelayOptions();
        if (OpenWithoutKey(builder, options) is { } open)
        {
            // The host's other parts may serve beyond this machine; the relay stays off and says why.
            builder.Services.AddSingleton(new RelayOff(
                $"The race relay is off: it does not listen on {open} without a key. Set Relay:Secret to at least " +
                $"{RelayOptions.MinSecretLength} characters (for example through ENDLESSDRIVE_SERVER_Relay__Secret) and give " +
                "the games the same Race:Secret, or listen on 127.0.0.1 only."));
            return;
        }
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<RelayBudget>();
        // What a connection may have read but not yet handled: a few of the relay's largest messages, not a
        // megabyte each, so a crowd of fast senders cannot grow the process's buffer pools without end.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBufferSize = Math.Max(64 * 1024, 4 * options.MaxMessageBytes));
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

    public static void Map(WebApplication app)
    {
        if (app.Services.GetService<RelayOff>() is { } off)
        {
            app.Logger.LogError("{Reason}", off.Reason);
            return;
        }
        RelayKey.Guard(app, app.Services.GetRequiredService<RelayOptions>());
        app.MapHub<RelayHub>(RelayWire.Path);
    }

    /// <summary>Beyond this machine every client must bring the relay's key: the address it would be open on without one.</summary>
    private static string? OpenWithoutKey(WebApplicationBuilder builder, RelayOptions options)
    {
        if (options.Secret.Length >= RelayOptions.MinSecretLength) return null;
        var configured = builder.WebHost.GetSetting(WebHostDefaults.ServerUrlsKey) ?? builder.Configuration["urls"] ?? "";
        return configured.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .FirstOrDefault(u => !Cloud.ListenAddress.IsLoopback(u));
    }
}

/// <summary>Why the relay is not served by this host.</summary>
public sealed record RelayOff(string Reason);
