using EndlessDrive.Desktop.Startup;
using EndlessDrive.Desktop.Tests.Support;
using EndlessDrive.Game;

namespace EndlessDrive.Desktop.Tests;

public sealed class SettingsLoaderTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink log = new();
    private readonly Dictionary<string, string?> saved = new();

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
        SetVariable("ENDLESSDRIVE_MockAds__RewardedSeconds", "4");
        SetVariable("ENDLESSDRIVE_ShowDebugOverlay", "true");
        SetVariable("ENDLESSDRIVE_DebugKeys", "true");

        var s = SettingsLoader.Load(folder.Path, ["--MockAds:LoadSeconds=9", "--DebugKeys=false"]);

        Assert.Equal(
            (AdMode.Web, 4f, 9f, PageAnswer.Late, true, false),
            (s.AdMode, s.MockAds.RewardedSeconds, s.MockAds.LoadSeconds, s.HostingPage.Answer, s.ShowDebugOverlay, s.DebugKeys));
        Assert.Equal(new MockAdSettings().InitializeSeconds, s.MockAds.InitializeSeconds);
    }

    [Theory]
    [InlineData("--AdMode=Sometimes", "the setting AdMode cannot be 'Sometimes': use one of Mobile, Web, None.")]
    [InlineData("--HostingPage:Answer=Soon", "the setting HostingPage:Answer cannot be 'Soon': use one of OnClose, Late, Never.")]
    [InlineData("--ShowDebugOverlay=yes", "the setting ShowDebugOverlay cannot be 'yes': use true or false.")]
    [InlineData("--Bot:MaxContinues=1.5", "the setting Bot:MaxContinues cannot be '1.5': use a whole number.")]
    [InlineData("--MockAds:RewardedSeconds=five", "the setting MockAds:RewardedSeconds cannot be 'five': use a number such as 2.5.")]
    [InlineData("--AdMode=5", "the setting AdMode cannot be '5': use one of Mobile, Web, None.")] // a number that names no choice
    [InlineData("--Bot:AfterCrash=9", "the setting Bot:AfterCrash cannot be '9': use one of Continue, Restart, Home.")]
    public void A_value_the_game_cannot_use_is_refused_naming_the_setting_and_what_it_may_be(string arg, string message)
    {
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path, [arg]));

        Assert.Equal(message, e.Message);
        Assert.DoesNotContain("EndlessDrive.", e.Message);
    }

    [Fact]
    public void A_value_written_in_another_case_is_understood()
    {
        var s = SettingsLoader.Load(folder.Path, ["--AdMode=web", "--ShowDebugOverlay=True"]);

        Assert.Equal((AdMode.Web, true), (s.AdMode, s.ShowDebugOverlay));
    }

    [Fact]
    public void A_damaged_file_is_reported_once_and_the_other_sources_still_apply()
    {
        File.WriteAllText(folder.File("appsettings.json"), "{ \"AdMode\": ");

        var s = SettingsLoader.Load(folder.Path, ["--AdMode=None"]);

        Assert.Equal(AdMode.None, s.AdMode);
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("appsettings.json", error.Line);
    }

    private void SetVariable(string name, string? value)
    {
        saved.TryAdd(name, Environment.GetEnvironmentVariable(name));
        Environment.SetEnvironmentVariable(name, value);
    }

    public void Dispose()
    {
        foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        Log.ClearSinks();
        folder.Dispose();
    }
}
