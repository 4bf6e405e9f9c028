using System.Collections;

namespace EndlessDrive.Game.Shell;

// The gym's operations, kept by the gym; the boost it raises is class-wide and lives here.
public sealed partial class GameManager
{
    public const float PUSHUPS_SECONDS = 15f, BENCH_PRESS_SECONDS = 10f;

    /// <summary>How much harder every car pulls in a run for the boost earned so far.</summary>
    public static float RunBoostMultiplier => 1f + boost / 100f;

    /// <summary>How much harder a car pulls in the online race for the boost earned so far.</summary>
    public static float RaceBoostMultiplier => 1f + boost / 30f;

    public void GymButtonPressed() => gym.GymButtonPressed();

    public void GymToCars() => gym.GymToCars();

    public void CloseGymButtonPressed() => gym.CloseGymButtonPressed();

    public void GymButtonPressedDelay() => gym.GymButtonPressedDelay();

    public void GymToCarsDelay() => gym.GymToCarsDelay();

    public void CloseGymButtonPressedDelay() => gym.CloseGymButtonPressedDelay();

    public void Pushups() => gym.Pushups();

    public void BenchPress() => gym.BenchPress();

    public void StopDoingGym() => gym.StopDoingGym();

    public IEnumerator IenuOnPushUps() => gym.IenuOnPushUps();

    public IEnumerator IenuOnPress() => gym.IenuOnPress();

    /// <summary>"+0.35% <color=white>Strength Boost</color>", with the player's decimal separator.</summary>
    public static string StrengthText(float boost, IFormatProvider culture) =>
        string.Format(culture, "+{0:F2}% <color=white>Strength Boost</color>", boost);
}
