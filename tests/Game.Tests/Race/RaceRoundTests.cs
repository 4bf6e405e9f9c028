using EndlessDrive.Game.Race;

namespace EndlessDrive.Game.Tests.Race;

/// <summary>How a race round takes announced accelerations and judges finish claims.</summary>
public class RaceRoundTests
{
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(1e9f, 110f)]
    [InlineData(6.75f, 6.75f)]
    public void An_announced_acceleration_is_clamped_and_one_that_is_not_a_number_races_with_nothing(float announced, float raced) =>
        Assert.Equal(raced, RaceRound.Accept(announced, out _));

    /// <summary>
    /// The round's finish time, worked out from the announcement, agrees with the car stepped frame by
    /// frame within the tie allowance, so a window's honest claim is always believed.
    /// </summary>
    [Theory]
    [InlineData(0f, 60)]
    [InlineData(2.5f, 60)]
    [InlineData(10f, 30)]
    [InlineData(10f, 144)]
    [InlineData(110f, 60)]
    [InlineData(110f, 20)]
    public void The_finish_time_from_an_announcement_matches_the_stepped_car(float acceleration, int frameRate)
    {
        var host = new HeadlessHost { FrameTime = 1f / frameRate };
        var car = new GameObject("car").AddComponent<NetworkCar>();
        car.transform.position = new Vector3(0, 0, 0);
        var round = new RaceRound();
        round.Announce(0, acceleration);
        round.StartCountdown(car, null);
        car.acceleration = acceleration;
        car.isMoving = true;
        var frames = 0;
        while (car.transform.position.Z <= NetworkPlayer.FINISH_Z && frames < 100_000)
        {
            host.Step();
            frames++;
        }
        // The line is seen on the first frame past it: up to one frame after the crossing.
        var stepped = frames * host.FrameTime;
        Assert.InRange(round.FinishSeconds(0) - stepped, -RaceRound.TIE_SECONDS, host.FrameTime);
    }

    [Fact]
    public void Claims_count_only_after_the_countdown_and_the_first_believable_one_decides_for_good()
    {
        var round = new RaceRound();
        round.Announce(0, 10f);
        round.Announce(1, 2f);
        Assert.False(round.Claim(0));                 // before the countdown
        round.StartCountdown(null, null);
        Assert.False(round.Claim(1));                 // the slower car cannot have won
        Assert.False(round.Claim(7));
        Assert.True(round.Claim(0));
        Assert.False(round.Claim(0));
        Assert.Equal(0, round.Winner);
    }
}
