/*
 * Takes the menu's gym through its exercises: push-ups, bench press, the boost they earn, the ads
 * between them and the way in and out. Launch starts a mobile menu with a scripted ad service, so
 * shown ads can be listed. Time moves only through the host, and one vibration marks one
 * repetition. The boost is a static value on GameManager, which is why it outlives a scene load.
 */
using System.Globalization;
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

public class GymTests
{
    private readonly ScriptedAdService ads = new();

    /// <summary>
    /// The service must be in place before the launch, since the menu sets up its ads then.
    /// </summary>
    private MenuWorld Launch() => new(ads: AdMode.Mobile, beforeLaunch: () => AdServices.Mobile = ads);

    private static Animator HeroRig(GameManager gm) => gm.brusko.transform.GetChild(0).GetComponent<Animator>()!;

    [Fact]
    public void Every_third_exercise_started_shows_an_interstitial_push_ups_and_bench_presses_counted_together()
    {
        var w = Launch();
        var shownAt = new List<int>();
        for (var exercise = 1; exercise <= 7; exercise++)
        {
            // Clearing the list first ties any ad found below to this exercise.
            ads.Shows.Clear();
            if (exercise % 2 == 0) w.Gm.BenchPress();
            else w.Gm.Pushups();
            if (ads.Shows.Contains("Interstitial_Android")) shownAt.Add(exercise);
            // A start during a running exercise is ignored, so the loop waits until the cover is
            // gone before the next one.
            w.Host.RunUntil(() => !w.Gm.gym.disableGymPanel.activeSelf, 20f);
        }

        // The third exercise is push-ups and the sixth a bench press, so both feed the same
        // counter.
        Assert.Equal([3, 6], shownAt);
        Assert.Equal(7, Prefs.GetInt("gymAds"));
    }

    [Fact]
    public void Push_ups_cover_the_controls_add_one_rep_a_second_for_fifteen_seconds_and_give_the_controls_back_a_second_after()
    {
        var w = Launch();
        var gm = w.Gm;
        w.Host.Click(MenuWorld.ButtonNamed("Gym Button"));
        w.Host.Click(MenuWorld.ButtonNamed("Pushups Button"));

        Assert.True(gm.gym.isDoingGym && gm.gym.disableGymPanel.activeSelf && w.Rig.isPushups);
        Assert.True(HeroRig(gm).GetBool(HeroAnimator.Pushup));
        // A second start in mid-exercise must change nothing, which the counter still at 1 shows.
        gm.Pushups();
        Assert.Equal(1, Prefs.GetInt("gymAds"));

        var vibrations = w.Device.Vibrations;
        w.RunFor(14.9f);
        Assert.True(gm.gym.isDoingGym);
        // The first repetition comes after a full second, so 14.9 seconds hold 14.
        Assert.Equal(14, w.Device.Vibrations - vibrations);
        // The end is noticed within a second of the fifteen, the controls come back a second later.
        Assert.True(w.Host.RunUntil(() => !HeroRig(gm).GetBool(HeroAnimator.Pushup), 1.2f));
        Assert.False(gm.gym.isDoingGym || w.Rig.isPushups);
        Assert.True(gm.gym.disableGymPanel.activeSelf);
        var reps = w.Device.Vibrations - vibrations;
        // The end may be noticed up to a second late, which leaves room for a sixteenth
        // repetition.
        Assert.InRange(reps, 15, 16);
        // A repetition adds between 0.1 and 0.6, so 15 of them give 1.5 to 9.
        Assert.InRange(GameManager.boost, 0.1f * reps, 0.6f * reps);
        Assert.Equal(GameManager.StrengthText(GameManager.boost, CultureInfo.InvariantCulture), gm.gym.StrengthTxt.text);
        // The two waits of 0.95 and 0.1 seconds bracket the one-second delay from both sides.
        w.RunFor(0.95f);
        Assert.True(gm.gym.disableGymPanel.activeSelf);
        w.RunFor(0.1f);
        Assert.False(gm.gym.disableGymPanel.activeSelf);
    }

    [Fact]
    public void The_bench_press_lifts_the_bar_into_the_hands_and_puts_it_back_on_the_rack()
    {
        var w = Launch();
        var gm = w.Gm;
        gm.GymButtonPressed();
        w.RunFor(0.2f);
        var bar = gm.gym.bench.transform;
        // Vector3 is a value type, so this stays the resting place while the bar moves.
        var rest = bar.position;

        gm.BenchPress();
        w.RunFor(0.5f);
        Assert.Same(gm.gym.bruskoBenchParent.transform, bar.parent);
        Assert.False(w.Rig.isPushups);
        var heights = new List<float>();
        // Forty samples 0.05 seconds apart cover two seconds of lifting.
        for (var i = 0; i < 40; i++)
        {
            w.RunFor(0.05f);
            heights.Add(bar.position.Y);
        }
        Assert.True(heights.Max() - heights.Min() > 0.15f, "the bar does not go up and down with the hands");
        Assert.InRange(heights.Max(), 0.6f, rest.Y + 0.1f);

        w.Host.RunUntil(() => !gm.gym.disableGymPanel.activeSelf, 15f);
        Assert.Same(gm.gym.benchParent.transform, bar.parent);
        Assert.True(Vector3.Distance(rest, bar.position) < 1e-3f, $"the bar rests at {bar.position}, not {rest}");
        // Nine to eleven repetitions at 0.6 to 0.8 each give 5.4 to 8.8.
        Assert.InRange(GameManager.boost, 0.6f * 9, 0.8f * 11);
    }

    [Theory]
    [InlineData("en-US", "+0.35% <color=white>Strength Boost</color>")]
    [InlineData("de-DE", "+0,35% <color=white>Strength Boost</color>")]
    public void The_strength_text_uses_the_players_decimal_separator(string culture, string text) =>
        Assert.Equal(text, GameManager.StrengthText(0.35f, CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void The_boost_makes_cars_pull_harder_in_a_run_and_in_the_race_and_survives_a_scene_load()
    {
        var w = Launch();
        GameManager.boost = 10f;
        Assert.Equal(4f / 3f, GameManager.RaceBoostMultiplier, 5);
        // In a run a boost of 10 counts as ten percent, while the race turns the same 10 into a
        // third more.
        Assert.Equal(1.1f, GameManager.RunBoostMultiplier, 5);

        w.Launch();
        w.Gm.ForcePlay(false);
        w.RunFor(5.1f);

        var car = w.Gm.carControl;
        Assert.Equal(10f, GameManager.boost);
        Assert.Equal(EndlessDrive.Game.Driving.MyCar.CarMultiplier(w.Gm.carPrices[0]) * 1.1f, car.finalAccelerationMulti, 5);
    }

    [Theory]
    // button, env shown after, gym shown after
    [InlineData("Gym Button", false, true)]
    [InlineData("Gym Cars Button", false, false)]
    [InlineData("Gym Back Button", true, false)]
    public void The_gym_buttons_shake_the_camera_then_swap_the_scenery(string button, bool env, bool gym)
    {
        var w = Launch();
        // The other two buttons are inside the gym, so it is entered first, and the wait lets that
        // shake die down.
        if (button != "Gym Button") w.Host.Click(MenuWorld.ButtonNamed("Gym Button"));
        w.RunFor(0.5f);

        w.Host.Click(MenuWorld.ButtonNamed(button));
        Assert.NotEqual(Vector3.Zero, w.Rig.transform.localPosition);
        w.RunFor(0.3f);

        Assert.Equal(env, w.Gm.env.activeSelf);
        Assert.Equal(gym, w.Gm.gym.gymGO.activeSelf);
        Assert.Equal(Vector3.Zero, w.Rig.transform.localPosition);
    }

    [Fact]
    public void Leaving_the_gym_during_an_exercise_lets_it_finish_and_release_the_controls()
    {
        var w = Launch();
        w.Host.Click(MenuWorld.ButtonNamed("Gym Button"));
        w.Gm.Pushups();
        w.RunFor(3f);
        // The cover takes presses on the exercises; the way back stays open.
        w.Host.Click(MenuWorld.ButtonNamed("Bench Press Button"));
        Assert.Equal(1, Prefs.GetInt("gymAds"));

        w.Host.Click(MenuWorld.ButtonNamed("Gym Back Button"));
        Assert.True(w.Gm.mainMenuPanel.activeSelf);
        // Three seconds have passed already, so 18 in all outlast the fifteen of exercise, the
        // late notice and the final second.
        w.RunFor(15f);

        Assert.False(w.Gm.gym.isDoingGym);
        Assert.False(w.Gm.gym.disableGymPanel.activeSelf);
        Assert.False(w.Rig.isPushups);
    }
}
