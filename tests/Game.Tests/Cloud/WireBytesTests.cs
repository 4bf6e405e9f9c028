/*
 * Checks the exact bytes HttpRestTransport sends by playing the server on a loopback socket. The
 * test starts a request, accepts the connection, reads the whole request with ReadRequest, sends a
 * fixed answer and only then awaits the result. Split parts the received bytes into head and body
 * for the assertions. Reads and writes share this path and differ in their method, headers and
 * body.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>What the real HTTP client puts on the socket, read by a bare listener.</summary>
public sealed class WireBytesTests
{
    [Theory]
    [InlineData(RestKind.Write, "POST /Users/ann:pass-7/.json?auth=s3cr3t HTTP/1.1")]
    [InlineData(RestKind.Read, "GET /Users/ann:pass-7/.json?auth=s3cr3t HTTP/1.1")]
    public async Task The_request_line_headers_and_body_are_as_the_database_expects(RestKind kind, string requestLine)
    {
        // Port 0 lets the system choose a free port, which can be read only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var address = new CloudAddress($"http://127.0.0.1:{port}", "s3cr3t");
        var body = JsonText.DataBody("NULL/[q]\"é\"");
        var request = kind == RestKind.Read
            ? new RestRequest("GET", address.Url(["Users", "ann:pass-7"]), [], null)
            : new RestRequest("POST", address.Url(["Users", "ann:pass-7"]),
                [new("X-HTTP-Method-Override", "PUT"), new("Content-Type", "application/json")], body);
        using var http = new HttpClient();
        // Not awaited here: the call cannot finish until the code below has answered, so awaiting
        // it now would hang the test.
        var sending = new HttpRestTransport(http).SendAsync(request, CancellationToken.None);

        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var received = await ReadRequest(stream);
        // Content-Length 4 matches the body "null", a valid answer for an empty node. It must come
        // back as Ok with a null Value, not as a failure.
        var answer = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 4\r\n\r\nnull");
        await stream.WriteAsync(answer);
        var result = await sending;

        var (head, sentBody) = Split(received);
        var lines = head.Split("\r\n");
        Assert.Equal(requestLine, lines[0]);
        Assert.True(result.Ok);
        Assert.Null(result.Value);
        if (kind == RestKind.Read)
        {
            Assert.Equal("", sentBody);
            Assert.DoesNotContain(lines, l => l.StartsWith("Content-Type", StringComparison.OrdinalIgnoreCase));
            return;
        }
        Assert.Contains("X-HTTP-Method-Override: PUT", lines);
        Assert.Contains("Content-Type: application/json", lines);
        // The quote and the é are escaped, so the body is plain ASCII and its length in
        // characters, 31, is also the byte count in Content-Length.
        Assert.Equal("{ \"data\": \"NULL/[q]\\\"\\u00e9\\\"\"}", sentBody);
        Assert.Contains($"Content-Length: {sentBody.Length}", lines);
    }

    private static async Task<byte[]> ReadRequest(NetworkStream stream)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        while (true)
        {
            // TCP may deliver the request in pieces, so the loop reads until the head and the
            // announced body are there. Zero bytes means the client closed the connection.
            var n = await stream.ReadAsync(chunk);
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            // ASCII decoding gives one character per byte, so positions in the text are also
            // positions in the buffer.
            var text = Encoding.ASCII.GetString(buffer.ToArray());
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            // Without a Content-Length header this gives 0, so a GET is complete at the blank
            // line.
            var length = text[..end].Split("\r\n").Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                .Select(l => int.Parse(l["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
            // The 4 is the length of the blank line's "\r\n\r\n". With a 31-byte body the buffer
            // must reach end + 35.
            if (buffer.Length >= end + 4 + length) break;
        }
        return buffer.ToArray();
    }

    private static (string Head, string Body) Split(byte[] bytes)
    {
        // Expects a complete head; without the blank line the index is -1 and the slice throws.
        var text = Encoding.ASCII.GetString(bytes);
        var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (text[..end], text[(end + 4)..]);
    }
}
