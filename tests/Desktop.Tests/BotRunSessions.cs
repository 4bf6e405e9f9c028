using EndlessDrive.Desktop.Tests.Support;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// One run of the executable with the automatic player: a fresh data folder, a captures folder and
/// an end screenshot kept under the artifacts, started in the background and awaited by its test.
/// </summary>
public sealed class BotRunSession : IDisposable
{
    private readonly Task<RunResult> run;

    private BotRunSession(DisplayServer display, string name, float seconds, string[] settings, string? prefsJson = null,
        IReadOnlyDictionary<string, byte[]>? files = null)
    {
        Name = name;
        if (prefsJson != null) File.WriteAllText(Data.File("prefs.json"), prefsJson);
        foreach (var (file, bytes) in files ?? new Dictionary<string, byte[]>()) File.WriteAllBytes(Data.File(file), bytes);
        EndShot = Artifacts.PathOf($"{name}-end.png");
        CapturesDir = Path.Combine(Path.GetDirectoryName(EndShot)!, name);
        if (Directory.Exists(CapturesDir)) Directory.Delete(CapturesDir, recursive: true);
        var secondsText = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string[] args =
        [
            "--data-dir", Data.Path, "--bot", "--captures", CapturesDir, "--screenshot", EndShot, "--seconds", secondsText, .. settings,
        ];
        run = Task.Run(() => GameProcess.Run(display, args));
    }

    public string Name { get; }
    public TempFolder Data { get; } = new();
    public string CapturesDir { get; }
    public string EndShot { get; }

    public static BotRunSession Start(DisplayServer display, string name, float seconds, params string[] settings) =>
        new(display, name, seconds, settings);

    /// <summary>A run on a device that already has these preferences (a theme, a car, coins).</summary>
    public static BotRunSession StartWith(DisplayServer display, string prefsJson, string name, float seconds, params string[] settings) =>
        new(display, name, seconds, settings, prefsJson);

    /// <summary>A run on a device with these preferences and these other files in its data folder (a saved ghost).</summary>
    public static BotRunSession StartWith(DisplayServer display, string prefsJson, IReadOnlyDictionary<string, byte[]> files, string name,
        float seconds, params string[] settings) => new(display, name, seconds, settings, prefsJson, files);

    public RunResult Result => run.GetAwaiter().GetResult();

    /// <summary>The path of a picture the game asked for by name, whether or not it was saved.</summary>
    public string Capture(string name) => Path.Combine(CapturesDir, name + ".png");

    /// <summary>The lines the automatic player wrote about itself, in order.</summary>
    public IReadOnlyList<string> BotLines() =>
        Result.Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("bot: ", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        // A run still going ends by itself after its seconds; wait for it before removing its folder.
        try { run.Wait(); }
        catch (AggregateException) { /* its test has reported the failure */ }
        Data.Dispose();
    }
}

/// <summary>
/// The two long runs of <see cref="BotRunTests"/>. Each plays about a minute of real time, so both
/// start together on the first test's request and each test awaits its own.
/// </summary>
public sealed class BotRunSessions : IDisposable
{
    public const float RestartSeconds = 60f;
    public const float ContinueSeconds = 55f;

    private readonly object gate = new();
    private BotRunSession? restart, @continue;

    public BotRunSession Restart(DisplayServer display) { StartBoth(display); return restart!; }

    public BotRunSession Continue(DisplayServer display) { StartBoth(display); return @continue!; }

    private void StartBoth(DisplayServer display)
    {
        lock (gate)
        {
            if (restart != null) return;
            restart = BotRunSession.Start(display, "bot-restart", RestartSeconds,
                "--Bot:AfterCrash=Restart", "--Bot:CrashAfterSeconds=20");
            // Continue once, quickly, then restart; the planned crash comes sooner so that both crashes fit.
            @continue = BotRunSession.Start(display, "bot-continue", ContinueSeconds,
                "--Bot:AfterCrash=Continue", "--Bot:MaxContinues=1", "--Bot:CrashAfterSeconds=12", "--MockAds:RewardedSeconds=2");
        }
    }

    public void Dispose()
    {
        restart?.Dispose();
        @continue?.Dispose();
    }
}
