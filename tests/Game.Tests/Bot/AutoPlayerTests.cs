/*
 * Runs the automatic player against the headless game and judges it from outside, by saved values,
 * log lines, pictures, scene loads and the player's own counters. Launch sets up the class-wide
 * state and loads scene 0; Play then repeats one cycle, in which the player writes input, the host
 * steps a frame and the test's callback looks at the result. What shows only for a while is caught
 * by flags in that callback and asserted after the last frame. Settings, saved values, time and
 * scenes belong to the process, so each test begins with Launch.
 */
using EndlessDrive.Game.Bot;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;
using Xunit.Abstractions;

namespace EndlessDrive.Game.Tests.Bot;

/// <summary>The automatic player plays the whole main scene through input only, as a newcomer would.</summary>
public sealed class AutoPlayerTests(ITestOutputHelper output)
{
    /// <summary>
    /// The two hooks act at different times: configure must finish before the reset, which is given
    /// the settings, while prepare needs the finished host and must act before the scene loads.
    /// Each test hands the same bot settings to the player it builds.
    /// </summary>
    private static HeadlessHost Launch(BotSettings bot, AdMode ads = AdMode.Mobile, Action<GameSettings>? configure = null,
        Action<HeadlessHost>? prepare = null)
    {
        var game = new GameSettings { AdMode = ads, Bot = bot };
        configure?.Invoke(game);
        ClassWide.Reset(game);
        var host = new HeadlessHost(seed: 7);
        prepare?.Invoke(host);
        // Registrations belong to the process, so those of an earlier test are dropped before the
        // game's scenes are registered, and scene 0 is loaded only after that.
        SceneManager.ClearRegistrations();
        GameScenes.Register();
        host.LoadScene(0);
        return host;
    }

    private static void Play(HeadlessHost host, AutoPlayer bot, float seconds, Action? eachFrame = null)
    {
        // The count is fixed here, so a test that wants another frame time sets it before calling
        // Play. The fraction is cut off: 300 seconds at 1.5 seconds a frame make 200 frames.
        var frames = (int)(seconds / host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            // The input must be written before the step that reads it; the callback runs last and
            // so sees the state this input led to.
            bot.FillInput(host.Input, host.FrameTime);
            host.Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Looked up anew at each use and null while no car is found: a restart loads the scene again,
    /// and a reference kept from before would be to the old car.
    /// </summary>
    private static MyCar? Car => GameObject.Find("MyCar")?.GetComponent<MyCar>();

    [Fact]
    public void A_minute_of_play_drives_collects_crashes_and_restarts_by_itself()
    {
        var settings = new BotSettings { AfterCrash = BotAfterCrash.Restart, CrashAfterSeconds = 20 };
        var host = Launch(settings);
        var bot = new AutoPlayer(settings);
        var bestDistance = 0f;
        // Stays -1 until a crash is seen, then holds the number of scene loads at that moment.
        var loadsAtFirstCrash = -1;
        var drovenAfterRestart = false;
        Play(host, bot, 70, () =>
        {
            var car = Car;
            if (car != null) bestDistance = MathF.Max(bestDistance, car.DistanceKm);
            if (bot.CrashesSeen > 0 && loadsAtFirstCrash < 0) loadsAtFirstCrash = SceneManager.LoadCount;
            // A load count above the one noted at the crash proves that the scene was loaded
            // again, so a car driving now belongs to the next run and not to the one that ended.
            if (loadsAtFirstCrash >= 0 && SceneManager.LoadCount > loadsAtFirstCrash && car is { isDriving: true })
                drovenAfterRestart = true;
        });

        Assert.True(bestDistance > 0.5f, $"the distance grew only to {bestDistance} km");
        Assert.True(Prefs.GetInt("coins") > 0, "no coin was collected");
        Assert.True(bot.CrashesSeen >= 1, "the run never ended");
        Assert.NotEqual("", Prefs.GetString("bestScore"));
        Assert.True(drovenAfterRestart, "after restart the next run did not start");
        // The second run comes from the restart and not from another start by the player, so this
        // count stays at one although two runs were driven.
        Assert.Equal(1, bot.RunsStarted);
    }

    /// <summary>
    /// The start and driving pictures follow the game's progress, not the real time: on a machine
    /// too slow for three frames a second the game's clock falls behind, and a picture timed by the
    /// real time would come before the countdown shows or the car has had its seconds of driving.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void At_any_frame_rate_the_start_picture_shows_the_countdown_and_the_driving_one_comes_after_its_seconds(float frameTime)
    {
        var settings = new BotSettings { AfterCrash = BotAfterCrash.Home, CrashAfterSeconds = 0, DrivingPictureAfterSeconds = 8 };
        var host = Launch(settings);
        host.FrameTime = frameTime;
        var bot = new AutoPlayer(settings);
        string? countdownInStartPicture = null;
        // Both use -1 for "not yet", so a driving picture that never comes fails the last check as
        // well.
        float drivingSince = -1f, drivenAtPicture = -1f;
        Play(host, bot, 300, () =>
        {
            // Noted before the pictures are taken out, so that a driving picture found in this
            // same frame is measured from a time that is set.
            if (drivingSince < 0f && Car is { isDriving: true }) drivingSince = Time.time;
            // Several pictures may be waiting after one frame, so the queue is emptied each time.
            // The countdown is read at once, while it still shows what it showed in that frame.
            while (ScreenCapture.TryTake(out var name))
            {
                if (name == "start-1") countdownInStartPicture = GameObject.Find("Start Countdown")!.GetComponent<StartCountdown>()!.Showing;
                if (name == "driving-run1") drivenAtPicture = Time.time - drivingSince;
            }
        });

        Assert.Contains(countdownInStartPicture, new[] { "3", "2", "1" });
        // The start of driving is noticed only after a whole step, so it may be noted up to one
        // step of the game's clock late; that much is allowed below the 8 seconds.
        Assert.True(drivenAtPicture >= 8f - Time.maximumDeltaTime, $"the driving picture came {drivenAtPicture} game seconds into the run");
    }

    /// <summary>
    /// Left to drive (never asked to crash), the player keeps the car on the road for minutes at a
    /// fixed seed: the planner and the contacts agree on what is in the way.
    /// </summary>
    [Fact]
    public void Not_asked_to_crash_it_drives_for_five_minutes_without_a_crash()
    {
        var settings = new BotSettings { AfterCrash = BotAfterCrash.Restart, CrashAfterSeconds = 0 };
        var host = Launch(settings);
        var bot = new AutoPlayer(settings);
        var km = 0f;
        var crashedAt = -1f;
        var frame = 0;
        // Ten seconds are added for the menu and the countdown, which pass before the car drives.
        Play(host, bot, 5 * 60 + 10, () =>
        {
            frame++;
            if (Car is { } car) km = MathF.Max(km, car.DistanceKm);
            // Counted from the first frame played, so the time in the failure message includes the
            // start and not only the driving.
            if (bot.CrashesSeen > 0 && crashedAt < 0) crashedAt = frame * host.FrameTime;
        });
        output.WriteLine($"five minutes of driving at seed 7 reached {km:0.0} km; crashes: {bot.CrashesSeen}");

        Assert.True(bot.CrashesSeen == 0, $"crashed after {crashedAt:0.0} s at {km:0.00} km:\n" + Tail(host));
        Assert.True(bot.RunsDriven == 1, $"runs driven: {bot.RunsDriven}");
        // 20 km in 300 seconds is an average of 240 km/h, so a player that only crept along to
        // stay clear of crashes would fail.
        Assert.True(km > 20f, $"only {km:0.0} km in five minutes");
    }

    /// <summary>A version file that names a newer game than the one running.</summary>
    private sealed class NewerVersion : IHttpText
    {
        /// <summary>
        /// Gives the same finished answer for whatever address is asked, so the test needs no
        /// network. The "2" counts as newer because the test sets the running version to "1".
        /// </summary>
        public Task<HttpTextAnswer> GetAsync(string url, CancellationToken cancel) => Task.FromResult(new HttpTextAnswer(true, "2", ""));
    }

    [Theory]
    [InlineData("New Version Panel", "bot: pressed LATER")]
    [InlineData("Leaderboards", "bot: pressed the leaderboard's close button")]
    public void A_screen_over_the_menu_at_start_is_put_away_and_then_it_plays(string screen, string line)
    {
        var settings = new BotSettings { AfterCrash = BotAfterCrash.Restart, CrashAfterSeconds = 0 };
        var host = Launch(settings,
            configure: g =>
            {
                // Only one of the two screens is asked for in each case: without the version
                // address, the prepared answer is not meant to bring up the version panel.
                if (screen == "Leaderboards") g.OpenAtStart = "Leaderboard";
                else g.Cloud.VersionUrl = "https://versions.test/version.txt";
            },
            prepare: h =>
            {
                h.Device.AppVersion = "1";
                WebServices.Text = new NewerVersion();
            });
        var bot = new AutoPlayer(settings);
        var shown = false;
        var drove = false;
        Play(host, bot, 20, () =>
        {
            // Kept once true, because the player is expected to put the screen away again. Driving
            // counts only from then on, so a run begun before the screen showed does not pass by
            // itself.
            shown |= GameObject.Find(screen) != null;
            drove |= shown && Car is { isDriving: true };
        });
        var log = string.Join("\n", host.LogLines.Lines.Select(l => l.Line));

        Assert.True(shown, $"{screen} never showed:\n{log}");
        Assert.Null(GameObject.Find(screen));
        Assert.Contains(line, log);
        Assert.True(drove, $"no run after {screen} was put away:\n{log}");
        Assert.Equal(1, bot.RunsStarted);
    }

    private static string Tail(HeadlessHost host) =>
        string.Join("\n", host.LogLines.Lines.TakeLast(20).Select(l => l.Line));

    [Fact]
    public void Continue_watches_the_rewarded_ad_and_drives_on_in_the_same_scene()
    {
        var settings = new BotSettings { AfterCrash = BotAfterCrash.Continue, MaxContinues = 1, CrashAfterSeconds = 12 };
        var host = Launch(settings);
        // Set on the live settings after the launch, and kept short so that the ad and the driving
        // after it fit into the 45 seconds, of which 12 go by before the crash is asked for.
        GameSettings.Current.MockAds.RewardedSeconds = 2f;
        var bot = new AutoPlayer(settings);
        // Taken after the launch has loaded the scene; as long as the count stays equal, the car
        // is back on the road without a reload.
        var loads = SceneManager.LoadCount;
        var drivingAgainAfterCrash = false;
        Play(host, bot, 45, () =>
        {
            // Exactly one crash is asked for, so that only driving between the first crash and a
            // second one counts as continuing.
            if (bot.CrashesSeen == 1 && SceneManager.LoadCount == loads && Car is { isDriving: true }) drivingAgainAfterCrash = true;
        });
        Assert.True(bot.CrashesSeen >= 1);
        Assert.True(drivingAgainAfterCrash, "continue did not put the car back on the road:\n" +
            string.Join("\n", host.LogLines.Lines.Select(l => l.Line)));
    }

    [Fact]
    public void The_tour_visits_every_menu_screen_buys_a_car_it_can_afford_and_then_plays()
    {
        var settings = new BotSettings { Tour = true, ReactionSeconds = 0.3f, AfterCrash = BotAfterCrash.Home };
        var host = Launch(settings);
        // Given after the launch, so the reset inside it comes first, and before the first frame,
        // so the player finds the coins when it reaches the shop.
        Prefs.SetInt("coins", 1000);
        var bot = new AutoPlayer(settings);
        var pictures = new List<string>();
        var drove = false;
        Play(host, bot, 110, () =>
        {
            while (ScreenCapture.TryTake(out var name)) pictures.Add(name);
            if (bot.TourDone && Car is { isDriving: true }) drove = true;
        });
        var log = string.Join("\n", host.LogLines.Lines.Select(l => l.Line));

        Assert.True(bot.TourDone, "the tour did not finish:\n" + log);
        // Every step happened: a step that cannot is logged as an error of the player's own.
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Line.StartsWith("bot: ", StringComparison.Ordinal));
        Assert.Contains("bot: bought Car Button 1 for 100 of 1000 coins", log);
        Assert.Equal(1, Prefs.GetInt("car1"));
        // Compared as sets: each of these pictures must be there, while repeats, their order and
        // further pictures do not matter.
        Assert.Superset(new HashSet<string> { "shop", "shop-bought", "wheel", "wheel-prize", "wheel-locked", "wheel-unlocked", "gym", "gym-pushups",
            "gym-bench-press", "promo", "keypad", "settings" }, pictures.ToHashSet());
        Assert.Equal(1, Prefs.GetInt("boss"));
        Assert.Equal((1, 1), (Prefs.GetInt("character1"), Prefs.GetInt("selectedCharacter")));
        Assert.Equal(2, Prefs.GetInt("gymAds"));
        Assert.True(GameManager.boost > 0);
        Assert.False(Prefs.HasKey("lastFreeGems"), "the ad did not unlock the wheel");
        Assert.True(drove, "no run after the tour:\n" + log);
    }
}
