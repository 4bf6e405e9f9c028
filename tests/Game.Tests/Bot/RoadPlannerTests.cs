using EndlessDrive.Game.Bot;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Game.Tests.Bot;

/// <summary>Where the automatic player aims across the road, for small layouts of the game's own barriers, traffic and coins.</summary>
public sealed class RoadPlannerTests
{
    private const float Speed = 40f;
    private const float Ahead = 25f;
    private static readonly float BarrierHalf = RoadBarrier.ColliderSize.X / 2;
    private static readonly float TrafficHalf = DrivingCar.ColliderSize.X / 2;

    private static readonly Lazy<GameObject> Barrier = new(RoadBarrier.Build);
    private static readonly Lazy<GameObject> Traffic = new(TrafficCar.Build);
    private static readonly Lazy<GameObject> Coins = new(CoinLines.Straight);

    /// <summary>
    /// Builds a layout around a car at z 0: "barrier@x", "traffic@x" or "coins@x", separated by spaces,
    /// ahead of the car unless a z is given ("traffic@x,z").
    /// </summary>
    private static void Lay(string layout)
    {
        _ = new HeadlessHost();
        foreach (var item in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var what = item[..item.IndexOf('@')];
            var at = item[(item.IndexOf('@') + 1)..].Split(',');
            var template = what switch { "barrier" => Barrier.Value, "traffic" => Traffic.Value, "coins" => Coins.Value, _ => throw new ArgumentException(what) };
            var z = at.Length > 1 ? F(at[1]) : what == "coins" ? 15f : Ahead;
            EngineObject.Instantiate(template, new Vector3(F(at[0]), 0, z), Quaternion.Identity);
        }
    }

    [Theory]
    // A barrier in line is cleared: the car's side passes it with room to spare, to whichever side.
    [InlineData("barrier in line", -1.25f, "barrier@-1.25", "clear of -1.25 by barrier")]
    [InlineData("barrier in line at the left kerb", -4.5f, "barrier@-4.5", "clear of -4.5 by barrier")]
    [InlineData("traffic in line", 0f, "traffic@0", "clear of 0 by traffic")]
    // One beside the car is left alone: no needless weaving.
    [InlineData("barrier beside", -3.5f, "barrier@1.0", "stay")]
    [InlineData("traffic beside", 1.5f, "traffic@-3.0", "stay")]
    // The gap between traffic and a barrier is taken, not the blocked lines on either side.
    [InlineData("gap between traffic and barrier", -4.0f, "barrier@-4.0 traffic@2.0", "between -1.7 0.1")]
    [InlineData("gap between barrier and traffic", 2.0f, "traffic@-4.3 barrier@2.0", "between -2.4 -0.3")]
    // Something beside the car is never slid through, even to leave what lies in line ahead: the car
    // keeps to its own side of it.
    [InlineData("traffic beside, barrier ahead", -3.5f, "traffic@-0.5,0 barrier@-3.5", "this side of -0.5 by traffic")]
    [InlineData("barrier beside, traffic ahead", 1.0f, "barrier@-2.0,0.5 traffic@1.0", "this side of -2.0 by barrier")]
    // Nor is one a little ahead that the car would reach before its slide across is over.
    [InlineData("traffic a little ahead beside, barrier ahead", -3.5f, "traffic@-0.5,9 barrier@-3.5", "this side of -0.5 by traffic")]
    // Coins pull the car over, near enough to pick them up, when nothing is in the way.
    [InlineData("coins to the right", -3.0f, "coins@1.0", "between 0.2 1.8")]
    [InlineData("coins to the left", 1.5f, "coins@-3.5", "between -4.3 -2.7")]
    // But not into a barrier in front of them.
    [InlineData("coins behind a barrier", -1.0f, "coins@-1.0 barrier@-1.0", "clear of -1.0 by barrier")]
    public void Chooses_where_to_drive(string layoutName, float carX, string layout, string expected)
    {
        Lay(layout);

        var x = new RoadPlanner().ChooseX(new Vector3(carX, 0, 0), Speed, seekCrash: false);

        var e = expected.Split(' ');
        switch (e[0])
        {
            case "stay":
                Assert.True(MathF.Abs(x - carX) < 0.2f, $"{layoutName}: moved from {carX} to {x}");
                break;
            case "between":
                Assert.InRange(x, F(e[1]), F(e[2]));
                break;
            case "clear":
                var half = e[4] == "barrier" ? BarrierHalf : TrafficHalf;
                var gap = MathF.Abs(x - F(e[2])) - half - RoadPlanner.CarHalfWidth;
                Assert.True(gap > 0.3f, $"{layoutName}: aims at {x}, {gap:0.00} from the obstacle's side");
                Assert.InRange(x, MyCar.LEFT_LIMIT, MyCar.RIGHT_LIMIT);
                break;
            case "this":
                var beside = F(e[3]);
                var across = (e[5] == "barrier" ? BarrierHalf : TrafficHalf) + RoadPlanner.CarHalfWidth;
                Assert.True(carX < beside ? x < beside - across : x > beside + across,
                    $"{layoutName}: aims at {x}, through what is beside the car at {beside}");
                break;
        }
    }

    [Fact]
    public void Asked_to_crash_aims_at_the_nearest_obstacle()
    {
        Lay("barrier@1.0");
        EngineObject.Instantiate(Traffic.Value, new Vector3(-3f, 0, 50f), Quaternion.Identity);

        var x = new RoadPlanner().ChooseX(new Vector3(-3f, 0, 0), Speed, seekCrash: true);

        Assert.Equal(1.0f, x, 2);
    }

    private static float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
}
