/*
 * Runs the server inside the test process and talks to it over real HTTP. Start creates the
 * folder, merges the settings, builds and starts the host, and only then sets Address, which Url
 * needs. Call builds on Send and Send on Url, so the secret, query and headers are handled in one
 * place. Disposal stops the host before deleting the folder that holds its database.
 */
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;

namespace EndlessDrive.Server.Tests.Cloud;

/// <summary>The host with the cloud store on port 0 of 127.0.0.1, a fresh database file and a secret.</summary>
internal sealed class CloudServer : IAsyncDisposable
{
    /// <summary>
    /// Serves as both the server's setting and the default auth of calls, so a test passes null or
    /// another value to call without it.
    /// </summary>
    public const string Secret = "test-secret-0123456789abcdef";

    /// <summary>
    /// The random name keeps servers that run side by side from sharing a database.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "ed-cloud-" + Guid.NewGuid().ToString("N"));
    public readonly HttpClient Http = new();
    public WebApplication App { get; private set; } = null!;
    public string Address { get; private set; } = "";

    public string DatabasePath => Path.Combine(Folder, "cloud.db");

    /// <summary>
    /// Use this rather than the constructor, which leaves App null and Address empty.
    /// </summary>
    public static async Task<CloudServer> Start(IDictionary<string, string?>? extra = null,
        Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? services = null)
    {
        var s = new CloudServer();
        await s.StartHost(extra, services);
        return s;
    }

    private async Task StartHost(IDictionary<string, string?>? extra, Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? services)
    {
        Directory.CreateDirectory(Folder);
        var settings = new Dictionary<string, string?>
        {
            ["Cloud:Secret"] = Secret,
            ["Cloud:DatabasePath"] = DatabasePath,
            ["Cloud:LatestVersion"] = "7",
            ["Relay:Enabled"] = "false",
            // The REST subset as the hosted database serves it; the boards' run checks have tests of their own.
            ["Cloud:VerifyRuns"] = "false",
        };
        // Applied last, so a test's setting replaces the default with the same key.
        if (extra != null) foreach (var (k, v) in extra) settings[k] = v;
        App = ServerHost.Build([], "http://127.0.0.1:0", settings, services);
        await App.StartAsync();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start. Single throws unless there is exactly one.
        Address = ServerHost.Addresses(App).Single();
    }

    /// <summary>
    /// Only auth is escaped; query goes in as given. An auth of "a b" with the query "x=1" ends the
    /// address in ?auth=a%20b&amp;x=1.
    /// </summary>
    public string Url(string path, string? auth = Secret, string? query = null)
    {
        var q = new List<string>();
        if (auth != null) q.Add("auth=" + Uri.EscapeDataString(auth));
        if (query != null) q.Add(query);
        return Address + path + (q.Count > 0 ? "?" + string.Join('&', q) : "");
    }

    /// <summary>
    /// The caller owns the response and must dispose it.
    /// </summary>
    public Task<HttpResponseMessage> Send(string method, string path, string? body = null, string? auth = Secret,
        string? query = null, string? methodOverride = null)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), Url(path, auth, query));
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        if (methodOverride != null) request.Headers.Add("X-HTTP-Method-Override", methodOverride);
        return Http.SendAsync(request);
    }

    public async Task<(int Status, string Body)> Call(string method, string path, string? body = null, string? auth = Secret,
        string? query = null, string? methodOverride = null)
    {
        // An error status does not throw, so tests can compare 400 or 503 as plain numbers.
        using var answer = await Send(method, path, body, auth, query, methodOverride);
        return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { /* a file still held by a pool goes with the temp folder */ }
    }
}
