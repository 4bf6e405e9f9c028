/*
 * Checks how settings are merged from a JSON file, environment variables and command-line
 * arguments, and how unusable values are refused. Each test calls SettingsLoader.Load on its own
 * temporary folder and looks at the returned settings, the exception or the captured log.
 * Environment variables and log sinks belong to the whole process, so the constructor clears them
 * and Dispose puts the variables back. xUnit builds a new instance for each test case, so this
 * happens around every one. Tests must change variables through SetVariable, or Dispose will not
 * know to restore them.
 */
using EndlessDrive.Desktop.Startup;
using EndlessDrive.Desktop.Tests.Support;
using EndlessDrive.Game;

namespace EndlessDrive.Desktop.Tests;

public sealed class SettingsLoaderTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// The value each variable had before its first change here; null means it was not set.
    /// </summary>
    private readonly Dictionary<string, string?> saved = new();

    /// <summary>
    /// Removes variables with the loader's prefix through SetVariable, so they return in Dispose.
    /// GetEnvironmentVariables hands back a separate table, so removing variables while walking it
    /// is fine.
    /// </summary>
    public SettingsLoaderTests()
    {
        Log.ClearSinks();
        Log.AddSink(log);
        // Settings in the developer's own environment must not leak into these tests.
        foreach (System.Collections.DictionaryEntry v in Environment.GetEnvironmentVariables())
            if (v.Key is string name && name.StartsWith(SettingsLoader.EnvironmentPrefix, StringComparison.Ordinal)) SetVariable(name, null);
    }

    [Fact]
    public void Later_sources_win_file_then_environment_then_command_line()
    {
        File.WriteAllText(folder.File("appsettings.json"),
            """{ "AdMode": "Web", "MockAds": { "RewardedSeconds": 7, "LoadSeconds": 2 }, "HostingPage": { "Answer": "Late" } }""");
        // A double underscore stands for the colon between section and key, so this is
        // MockAds:RewardedSeconds.
        SetVariable("ENDLESSDRIVE_MockAds__RewardedSeconds", "4");
        SetVariable("ENDLESSDRIVE_ShowDebugOverlay", "true");
        SetVariable("ENDLESSDRIVE_DebugKeys", "true");

        var s = SettingsLoader.Load(folder.Path, ["--MockAds:LoadSeconds=9", "--DebugKeys=false"]);

        // RewardedSeconds is 7 in the file and 4 in the environment, so 4 wins. LoadSeconds goes
        // from 2 to 9 and DebugKeys from true to false by the command line. AdMode and Answer are
        // set in the file alone and survive.
        Assert.Equal(
            (AdMode.Web, 4f, 9f, PageAnswer.Late, true, false),
            (s.AdMode, s.MockAds.RewardedSeconds, s.MockAds.LoadSeconds, s.HostingPage.Answer, s.ShowDebugOverlay, s.DebugKeys));
        // No source names this key, so it must keep its default although its neighbours in the
        // section were set.
        Assert.Equal(new MockAdSettings().InitializeSeconds, s.MockAds.InitializeSeconds);
    }

    /// <summary>
    /// The expected text is compared whole, so rewording a message means changing its row here.
    /// Cloud:Url also takes a bare host name, while VersionUrl and Race:Url ask for a full http or
    /// https address, which is why their messages differ.
    /// </summary>
    [Theory]
    [InlineData("--AdMode=Sometimes", "the setting AdMode cannot be 'Sometimes': use one of Mobile, Web, None.")]
    [InlineData("--HostingPage:Answer=Soon", "the setting HostingPage:Answer cannot be 'Soon': use one of OnClose, Late, Never.")]
    [InlineData("--ShowDebugOverlay=yes", "the setting ShowDebugOverlay cannot be 'yes': use true or false.")]
    [InlineData("--Bot:MaxContinues=1.5", "the setting Bot:MaxContinues cannot be '1.5': use a whole number.")]
    [InlineData("--MockAds:RewardedSeconds=five", "the setting MockAds:RewardedSeconds cannot be 'five': use a number such as 2.5.")]
    [InlineData("--AdMode=5", "the setting AdMode cannot be '5': use one of Mobile, Web, None.")] // a number that names no choice
    [InlineData("--Bot:AfterCrash=9", "the setting Bot:AfterCrash cannot be '9': use one of Continue, Restart, Home.")]
    [InlineData("--Race:Port=70000", "the setting Race:Port cannot be '70000': use a whole number from 1 to 65535.")]
    [InlineData("--Race:Port=0", "the setting Race:Port cannot be '0': use a whole number from 1 to 65535.")]
    [InlineData("--Race:Port=-1", "the setting Race:Port cannot be '-1': use a whole number from 1 to 65535.")]
    [InlineData("--Race:ConnectSeconds=-1", "the setting Race:ConnectSeconds cannot be '-1': use a number of seconds, 0 or more.")]
    [InlineData("--MockAds:RewardedSeconds=-0.5", "the setting MockAds:RewardedSeconds cannot be '-0.5': use a number of seconds, 0 or more.")]
    [InlineData("--Bot:CrashAfterSeconds=-3", "the setting Bot:CrashAfterSeconds cannot be '-3': use a number of seconds, 0 or more.")]
    [InlineData("--HostingPage:LateSeconds=-8", "the setting HostingPage:LateSeconds cannot be '-8': use a number of seconds, 0 or more.")]
    [InlineData("--Cloud:Url=ftp://x", "the setting Cloud:Url cannot be 'ftp://x': use an address starting with http:// or https://, or a host name alone.")]
    [InlineData("--Cloud:Url=file:///etc/passwd", "the setting Cloud:Url cannot be 'file:///etc/passwd': use an address starting with http:// or https://, or a host name alone.")]
    [InlineData("--Cloud:Url=http://", "the setting Cloud:Url cannot be 'http://': use an address starting with http:// or https://, or a host name alone.")]
    [InlineData("--Cloud:VersionUrl=ftp://x/version.txt", "the setting Cloud:VersionUrl cannot be 'ftp://x/version.txt': use an address starting with http:// or https://.")]
    [InlineData("--Race:Url=ws://host:5480/race", "the setting Race:Url cannot be 'ws://host:5480/race': use an address starting with http:// or https://.")]
    public void A_value_the_game_cannot_use_is_refused_naming_the_setting_and_what_it_may_be(string arg, string message)
    {
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path, [arg]));

        Assert.Equal(message, e.Message);
        // Keeps the game's namespaces, such as an enum's full type name, out of a message meant
        // for the person setting the value.
        Assert.DoesNotContain("EndlessDrive.", e.Message);
    }

    /// <summary>
    /// There is nothing to assert: a case passes when Load does not throw. The rows take both ends
    /// of the port range, zero seconds, a host name alone and an empty address.
    /// </summary>
    [Theory]
    [InlineData("--Race:Port=1")]
    [InlineData("--Race:Port=65535")]
    [InlineData("--Bot:CrashAfterSeconds=0")]
    [InlineData("--Cloud:Url=name.example.com")]
    [InlineData("--Cloud:Url=http://127.0.0.1:5000")]
    [InlineData("--Cloud:Url=https://name.example.com/")]
    [InlineData("--Race:Url=http://192.168.1.20:5480/race")]
    [InlineData("--Cloud:Url=")]
    public void Values_at_the_edge_of_what_a_setting_may_be_are_taken(string arg) => SettingsLoader.Load(folder.Path, [arg]);

    /// <summary>
    /// Covers a lower-case enum name and a capitalised boolean.
    /// </summary>
    [Fact]
    public void A_value_written_in_another_case_is_understood()
    {
        var s = SettingsLoader.Load(folder.Path, ["--AdMode=web", "--ShowDebugOverlay=True"]);

        Assert.Equal((AdMode.Web, true), (s.AdMode, s.ShowDebugOverlay));
    }

    [Fact]
    public void A_damaged_file_is_reported_once_and_the_other_sources_still_apply()
    {
        // The JSON breaks off after the colon, so the file cannot be parsed at all.
        File.WriteAllText(folder.File("appsettings.json"), "{ \"AdMode\": ");

        // Must return rather than throw, with the command line still applied.
        var s = SettingsLoader.Load(folder.Path, ["--AdMode=None"]);

        Assert.Equal(AdMode.None, s.AdMode);
        // Assert.Single fails on none as well as on two, so the damage must be logged as an error
        // exactly once.
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("appsettings.json", error.Line);
    }

    private void SetVariable(string name, string? value)
    {
        // TryAdd keeps the first value seen. If the constructor saved "true" and removed the
        // variable, a later change in the test does not overwrite that "true" with null.
        saved.TryAdd(name, Environment.GetEnvironmentVariable(name));
        Environment.SetEnvironmentVariable(name, value);
    }

    public void Dispose()
    {
        // Setting a variable to null deletes it, so those that did not exist before are removed
        // again.
        foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        Log.ClearSinks();
        folder.Dispose();
    }
}
