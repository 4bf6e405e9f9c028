namespace EndlessDrive.Game.Race;

/// <summary>
/// One room's race as this client follows it, from the announcements to the result. Everything it
/// decides follows from the relay's messages in the room's order (never from this client's frames),
/// so every window decides the same: the countdown starts once, announcements and ready presses
/// after it are ignored, and the result is the first finish claim in the room's order that the
/// announced cars make possible. Claims settle cars that finish within a frame of each other, which
/// two windows stepping at their own rates may see either way.
/// </summary>
public sealed class RaceRound
{
    /// <summary>
    /// How much later than the other car a claimed winner may finish, by the announced cars, and still
    /// be believed: a few frames, the most two windows' steps can disagree on. A window whose long
    /// frame saw otherwise claims the car the announcements make first.
    /// </summary>
    public const float TIE_SECONDS = 0.05f;

    /// <summary>The highest acceleration a car may race with: the dearest car's, with a gym boost of up to <see cref="MAX_BOOST"/> percent.</summary>
    public const float MAX_BOOST = 300f;
    public static readonly float MaxAcceleration = NetworkPlayer.RaceAcceleration(10_000, MAX_BOOST);

    private readonly float[] acceleration = [float.NaN, float.NaN];
    private readonly float[] startZ = new float[2];
    private readonly float[] startSpeed = new float[2];
    private readonly HashSet<(int Sender, string What)> warned = new();

    /// <summary>Both players were ready in the room's order; from here the room is closed and the set-up fixed.</summary>
    public bool CountdownStarted { get; private set; }

    /// <summary>The cars are moving on this client and no car has passed the line yet.</summary>
    public bool Racing { get; set; }

    /// <summary>Race seconds at which this client saw the first car pass the line; null before.</summary>
    public float? LocalFinish { get; private set; }

    /// <summary>The car (0 first, 1 second) the room's first believable claim names; -1 until then.</summary>
    public int Winner { get; private set; } = -1;

    /// <summary>The result panel was shown (and the prize paid, if it was ours): once per room.</summary>
    public bool Shown { get; set; }

    /// <summary>The car a player drives: the room's first player the first car, any other the second.</summary>
    public static int SlotOf(int actor) => actor == 1 ? 0 : 1;

    /// <summary>An announced acceleration as the race uses it: not a number or infinite is refused (0), the rest clamped.</summary>
    public static float Accept(float announced, out bool refused)
    {
        refused = !float.IsFinite(announced);
        return refused ? 0f : Math.Clamp(announced, 0f, MaxAcceleration);
    }

    public void Announce(int slot, float accepted) => acceleration[slot] = accepted;

    /// <summary>True the first time a sender does this kind of wrong, so it is logged once.</summary>
    public bool FirstOffence(int sender, string what) => warned.Add((sender, what));

    /// <summary>The countdown starts: the cars' start and their accelerations are what claims are judged by.</summary>
    public void StartCountdown(NetworkCar? first, NetworkCar? second)
    {
        CountdownStarted = true;
        foreach (var (car, slot) in new[] { (first, 0), (second, 1) })
        {
            if (car == null) continue;
            startZ[slot] = car.transform.position.Z;
            startSpeed[slot] = car.localVelocity.Z;
        }
    }

    public void SawFinish(float raceSeconds) => LocalFinish ??= raceSeconds;

    /// <summary>Seconds a car takes from its start to past the line, by its announced acceleration (the speed capped as the car caps it).</summary>
    public float FinishSeconds(int slot)
    {
        var a = acceleration[slot];
        if (float.IsNaN(a)) return float.PositiveInfinity;
        double distance = NetworkPlayer.FINISH_Z - startZ[slot], v0 = startSpeed[slot], top = NetworkCar.MAX_SPEED;
        if (distance <= 0) return 0;
        if (a <= 0) return v0 > 0 ? (float)(distance / v0) : float.PositiveInfinity;
        var toTop = Math.Max(0, (top - v0) / a);
        var onTheWay = v0 * toTop + a * toTop * toTop / 2;
        var t = onTheWay >= distance
            ? (-v0 + Math.Sqrt(v0 * v0 + 2 * a * distance)) / a
            : toTop + (distance - onTheWay) / top;
        return (float)t;
    }

    /// <summary>A claim that <paramref name="slot"/> won is believable when its car, as announced, could have been first.</summary>
    public bool Believable(int slot) => FinishSeconds(slot) <= FinishSeconds(1 - slot) + TIE_SECONDS;

    /// <summary>The car the announced accelerations make first (the first car on a tie).</summary>
    public int Expected() => FinishSeconds(0) <= FinishSeconds(1) ? 0 : 1;

    /// <summary>A finish claim in the room's order; true when it decided the race.</summary>
    public bool Claim(int slot)
    {
        if (Winner >= 0 || !CountdownStarted || slot is not (0 or 1) || !Believable(slot)) return false;
        Winner = slot;
        return true;
    }
}
