/*
 * Builds the host on a free loopback port, asks ServerHost which address was bound, and expects
 * "Healthy" from its health route.
 */
namespace EndlessDrive.Server.Tests;

public class HealthTests
{
    [Fact]
    public async Task Host_on_port_zero_answers_health_over_real_http()
    {
        await using var app = ServerHost.Build(Array.Empty<string>(), "http://127.0.0.1:0");
        await app.StartAsync();
        var address = ServerHost.Addresses(app).Single();
        using var http = new HttpClient();
        var answer = await http.GetStringAsync(address + "/health");
        Assert.Equal("Healthy", answer);
    }
}
