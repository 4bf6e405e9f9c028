/*
 * Wires the store into the host in two steps: Add registers the services before the host is built,
 * and Map attaches the routes afterwards. The registered CloudOptions links the two: when Add
 * leaves it out, Map finds none and adds nothing. Before registering, Add checks the configured
 * addresses through ListenAddress and stops the start if one reaches beyond this machine without a
 * long enough secret.
 */
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace EndlessDrive.Server.Cloud;

/// <summary>
/// The local cloud store: the REST subset of the hosted JSON database over a SQLite file, and the
/// version file beside it. Switched off with Cloud:Enabled=false.
/// </summary>
public static class CloudPart
{
    public const string VersionPath = "/version.txt";

    public static void Add(WebApplicationBuilder builder)
    {
        var options = CloudOptions.From(builder.Configuration);
        if (!options.Enabled) return;
        RefuseOpenListening(builder, options);
        // Request lines carry the secret (auth=) and account keys (name:password): never log them.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(options);
        // The store is made when first asked for, which happens when Map resolves the endpoint.
        builder.Services.AddSingleton(_ => new TreeStore(options.DatabasePath));
        builder.Services.AddSingleton(new PushIds(TimeProvider.System));
        if (options.VerifyRuns)
        {
            // TryAdd keeps an IRunCheck that the host registered earlier, so another checker can
            // take the place of the game's.
            builder.Services.TryAddSingleton<IRunCheck, GameRunCheck>();
            builder.Services.AddSingleton<RunCheckWorker>();
            builder.Services.AddSingleton<BoardGuard>();
        }
        // GetService gives null when the guard was not registered, and the endpoint then lets
        // board writes through unchecked; GetRequiredService would throw here with VerifyRuns off.
        builder.Services.AddSingleton(sp => new CloudEndpoint(sp.GetRequiredService<TreeStore>(), options,
            sp.GetRequiredService<PushIds>(), sp.GetService<BoardGuard>()));
    }

    public static void Map(WebApplication app)
    {
        var options = app.Services.GetService<CloudOptions>();
        if (options == null) return;
        var endpoint = app.Services.GetRequiredService<CloudEndpoint>();
        // The suffix is matched by case, and the branch takes every HTTP method, so the endpoint
        // itself answers 405 for those it does not serve.
        app.MapWhen(ctx => ctx.Request.Path.Value?.EndsWith(".json", StringComparison.Ordinal) == true,
            branch => branch.Run(endpoint.Handle));
        app.MapGet(VersionPath, () => options.LatestVersion.Length == 0
            ? Results.NotFound()
            : Results.Text(options.LatestVersion + "\n", "text/plain"));
        // Any other address answers as the hosted database does: 404 with its error shape.
        app.MapFallback("{**path}", ctx => CloudEndpoint.Fail(ctx, 404, TreePath.NotAnAddress));
        app.Logger.LogInformation("Cloud store on {Database}; {Access}; {Boards}.", Path.GetFullPath(options.DatabasePath),
            options.Secret.Length == 0 ? "no secret set: any request from this machine is served" : "requests need the configured secret",
            options.VerifyRuns ? "board entries are checked against their runs" : "board entries are not checked (Cloud:VerifyRuns=false)");
    }

    /// <summary>
    /// Beyond this machine every request must carry a secret of real length; without one the host
    /// does not start.
    /// </summary>
    private static void RefuseOpenListening(WebApplicationBuilder builder, CloudOptions options)
    {
        // A secret of the minimum length allows any address, so the addresses are not looked at.
        if (options.Secret.Length >= CloudOptions.MinSecretLength) return;
        var urls = new List<string>();
        var configured = builder.WebHost.GetSetting(WebHostDefaults.ServerUrlsKey) ?? builder.Configuration["urls"];
        if (!string.IsNullOrWhiteSpace(configured)) urls.AddRange(configured.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // Kestrel can also take addresses from its own section, so these are judged together with
        // the others.
        foreach (var endpoint in builder.Configuration.GetSection("Kestrel:Endpoints").GetChildren())
            if (endpoint["Url"] is { } url) urls.Add(url);
        var open = urls.FirstOrDefault(u => !ListenAddress.IsLoopback(u));
        if (open == null) return;
        throw new InvalidOperationException(
            $"The cloud store refuses to listen on {open} without a secret: set Cloud:Secret to at least " +
            $"{CloudOptions.MinSecretLength} characters (for example through ENDLESSDRIVE_SERVER_Cloud__Secret), or listen on 127.0.0.1 only.");
    }
}

internal static class ListenAddress
{
    public static bool IsLoopback(string url)
    {
        var host = url;
        var scheme = host.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0) host = host[(scheme + 3)..];
        var slash = host.IndexOf('/');
        if (slash >= 0) host = host[..slash];
        // Brackets are handled before the port, because an IPv6 host has colons of its own that
        // the port cut would split.
        if (host.StartsWith('['))
        {
            var close = host.IndexOf(']');
            host = close > 0 ? host[1..close] : host;
        }
        else if (host.LastIndexOf(':') is var colon and > 0) host = host[..colon];
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return System.Net.IPAddress.TryParse(host, out var ip) && System.Net.IPAddress.IsLoopback(ip);
    }
}
