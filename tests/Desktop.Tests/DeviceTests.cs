/*
 * Checks two small rules at the edge between the game and the device, with no window open: which
 * addresses UrlLauncher lets through, and which game key KeyBindings records for a window key.
 * Both tests call the rule directly with one table row at a time.
 */
using EndlessDrive.Desktop.Devices;
using EndlessDrive.Desktop.Services;
using Raylib_cs;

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

    // The window's queue of presses names window keys; a tap is kept only under the key the game reads.
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Kp7, Key.D7)]
    [InlineData(KeyboardKey.P, Key.P)]
    [InlineData(KeyboardKey.F11, Key.None)]
    [InlineData(KeyboardKey.Q, Key.None)]
    public void A_queued_window_key_press_becomes_the_games_key(KeyboardKey window, Key game)
    {
        var pressed = new HashSet<Key>();
        KeyBindings.AddPressed(pressed, window);
        // Key.None in a row means that the game has no use for the key: F11 must leave the set
        // empty, not add Key.None to it.
        Assert.Equal(game == Key.None ? [] : new[] { game }, pressed);
    }
}
