using EndlessDrive.Desktop.Services;

namespace EndlessDrive.Desktop.Tests;

public sealed class DeviceTests
{
    [Theory]
    [InlineData("https://example.com/game?ref=share&x=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/a", false)]
    [InlineData("example.com; rm -rf ~", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_links_are_opened(string url, bool opened) => Assert.Equal(opened, UrlLauncher.IsAllowed(url, out _));
}
