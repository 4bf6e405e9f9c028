using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace EndlessDrive.Server;

/// <summary>
/// The one host of the game's services: the local cloud store and the race relay. The same host runs
/// standalone (<c>dotnet run --project src/Server</c>) for a LAN, or embedded in the game on loopback
/// when no cloud or relay is configured.
/// </summary>
public static class ServerHost
{
    /// <summary>
    /// Builds the host. <paramref name="urls"/> overrides the configured listen addresses;
    /// <paramref name="services"/> may put its own services in before the parts add theirs (a test's run check).
    /// </summary>
    public static WebApplication Build(string[] args, string? urls = null, IDictionary<string, string?>? settings = null,
        Action<IServiceCollection>? services = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // The server's own file; appsettings.json beside the game's executable belongs to the game.
        builder.Configuration.AddJsonFile("serversettings.json", optional: true);
        builder.Configuration.AddEnvironmentVariables("ENDLESSDRIVE_SERVER_");
        builder.Configuration.AddCommandLine(args);
        if (settings != null) builder.Configuration.AddInMemoryCollection(settings);
        if (urls != null) builder.WebHost.UseUrls(urls);
        else if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls("http://127.0.0.1:5480");

        builder.Services.AddHealthChecks();
        services?.Invoke(builder.Services);
        ServerParts.Add(builder);

        var app = builder.Build();
        app.MapHealthChecks("/health");
        ServerParts.Map(app);
        return app;
    }

    /// <summary>The listening addresses once the host has started (port 0 resolved).</summary>
    public static IReadOnlyList<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList()
        ?? new List<string>();

    public static async Task<int> RunStandaloneAsync(string[] args)
    {
        WebApplication app;
        try
        {
            app = Build(args);
        }
        catch (InvalidOperationException e)
        {
            // A refused setting (such as listening beyond loopback without a secret): say why and stop.
            Console.Error.WriteLine("EndlessDrive server: " + e.Message);
            return 1;
        }
        await app.RunAsync();
        return 0;
    }
}
