using EndlessDrive.Server.Relay;

namespace EndlessDrive.Server;

/// <summary>The services the host carries; each registers itself here.</summary>
internal static class ServerParts
{
    public static void Add(WebApplicationBuilder builder)
    {
        Cloud.CloudPart.Add(builder);
        RelayPart.Add(builder);
    }

    public static void Map(WebApplication app)
    {
        Cloud.CloudPart.Map(app);
        RelayPart.Map(app);
    }
}
