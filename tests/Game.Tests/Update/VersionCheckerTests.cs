/*
 * Runs a VersionChecker in a headless host with a canned HTTP answer in place of the network.
 * Check builds the scene and steps the host until the notice opens, a checker line is logged or a
 * minute passes. The tests then read the panel, its text, the log, the fetched addresses and the
 * opened store link from what Check returns.
 */
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Update;

namespace EndlessDrive.Game.Tests.Update;

/// <summary>The update notice: when it shows, what it says, and the store link.</summary>
public sealed class VersionCheckerTests
{
    private sealed class FakeText(HttpTextAnswer answer) : IHttpText
    {
        public readonly List<string> Urls = new();
        public Task<HttpTextAnswer> GetAsync(string url, CancellationToken cancel)
        {
            // The lock keeps the list whole if requests come from different threads.
            lock (Urls) Urls.Add(url);
            return Task.FromResult(answer);
        }
    }

    private static (HeadlessHost, VersionChecker, FakeText) Check(string appVersion, HttpTextAnswer answer, string url = "https://versions.test/v.txt")
    {
        var host = new HeadlessHost();
        host.Device.AppVersion = appVersion;
        var http = new FakeText(answer);
        VersionChecker checker = null!;
        // Scene registrations are static and outlive a test, so they are cleared before scene 0 is
        // registered again.
        SceneManager.ClearRegistrations();
        SceneManager.Register(0, "Check", () =>
        {
            checker = new GameObject("VersionChecker").AddComponent<VersionChecker>();
            checker.versionURL = url;
            checker.gamePlayStoreURL = "https://store.test/endlessdrive";
            checker.Http = http;
            checker.newVersionPanel = new GameObject("Panel");
            // The panel has to start hidden, because its opening is one of the signals that end
            // the wait below.
            checker.newVersionPanel.SetActive(false);
            checker.newVersionTxt = new GameObject("Text").AddComponent<Label>();
        });
        host.LoadScene(0);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The limit runs on real time, and the short sleep leaves room for work on other threads.
        // Running out of time does not throw; the loop just ends and the caller's assertions
        // decide.
        while (DateTime.UtcNow < deadline && !checker.newVersionPanel.activeSelf && !host.LogLines.Contains("Version Checker:"))
        {
            host.Step();
            Thread.Sleep(1);
        }
        // One more frame lets effects that follow the stop signal take place before the test
        // looks.
        host.Step();
        return (host, checker, http);
    }

    [Theory]
    [InlineData("11", "12\n", "12")]
    [InlineData("11", "1 2", "12")]
    [InlineData("11", "12\r\n", "12\r")]
    [InlineData(" 9", "10", "10")]
    public void An_older_game_shows_both_versions_and_logs_the_newer_one(string mine, string file, string shown)
    {
        // Versions compare as numbers: 9 is older than 10, though as text it would sort after it.
        // Spaces and the line feed are dropped, but a carriage return stays in the shown text,
        // while the log line is trimmed.
        var (host, c, _) = Check(mine, new HttpTextAnswer(true, file, ""));
        Assert.True(c.newVersionPanel.activeSelf);
        Assert.Equal("New Version is available\n<color=red>Your Version: " + mine.Replace(" ", "") + "</color>\n<color=green>New Version: " + shown
            + "\n</color>Would you like to update?", c.newVersionTxt.text);
        // A player's log, sent with a bug report, says that this build was out of date.
        Assert.Contains($"Version Checker: version {shown.Trim()} is out (this is {mine.Trim()}); the update notice is shown.", host.LogLines.Lines.Select(l => l.Line));
    }

    [Theory]
    [InlineData("12", "12")]
    [InlineData("13", "12")]
    [InlineData("1.2.0", "12")]
    [InlineData("11", "")]
    [InlineData("11", "1.3")]
    public void An_equal_newer_or_unreadable_version_stays_quiet(string mine, string file)
    {
        // Dots are not dropped as spaces are: "1.3" read as 13 would beat 11 and open the panel.
        var (host, c, _) = Check(mine, new HttpTextAnswer(true, file, ""));
        Assert.False(c.newVersionPanel.activeSelf);
        // The logged line proves that the check finished, so a hidden panel is not merely the
        // result of a timeout.
        Assert.True(host.LogLines.Contains(VersionChecker.UP_TO_DATE));
    }

    [Fact]
    public void No_network_shows_the_panel_with_an_unknown_version_and_update_opens_the_store()
    {
        var (host, c, _) = Check("1 1", new HttpTextAnswer(false, "", "connection refused"));
        Assert.True(c.newVersionPanel.activeSelf);
        // With no answer, the player's version is shown as it stands, so "1 1" keeps its space
        // here.
        Assert.Equal("New Version is available\n<color=red>Your Version: 1 1</color>\n<color=green>New Version: unknown\n</color>Would you like to update?",
            c.newVersionTxt.text);
        Assert.Contains(host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("connection refused", StringComparison.Ordinal));
        c.UpdateGame();
        Assert.Equal(["https://store.test/endlessdrive"], host.Device.OpenedUrls);
    }

    [Fact]
    public void Without_a_version_address_nothing_is_fetched_and_nothing_shows()
    {
        var (_, c, http) = Check("11", new HttpTextAnswer(true, "12", ""), url: "");
        Assert.Empty(http.Urls);
        Assert.False(c.newVersionPanel.activeSelf);
    }
}
