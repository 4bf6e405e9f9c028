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
    public void LaterSourcesWin_FileThenEnvironmentThenCommandLine()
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
    [InlineData("--AdMode=Sometimes", "AdMode")]
    [InlineData("--AdMode=5", "the setting AdMode cannot be 5; it is one of: Mobile, Web, None.")]
    [InlineData("--Bot:AfterCrash=9", "the setting Bot:AfterCrash cannot be 9; it is one of: Continue, Restart, Home.")]
    [InlineData("--ShowDebugOverlay=perhaps", "ShowDebugOverlay")]
    public void AValueTheGameCannotUse_IsRefused_NamingTheSetting(string arg, string message)
    {
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path, [arg]));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ADamagedFile_IsReportedOnce_AndTheOtherSourcesStillApply()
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
