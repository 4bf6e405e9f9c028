/*
 * Checks where coin lines are laid, how long they live and who is paid for a coin. World sets the
 * car at z 100 with a given forward speed, and the tests call GenerateCoinLine or place a line
 * themselves, so they know which lines exist. A pickup is recognised by the coin's animation
 * trigger, apart from payment, which shows in the saved balance and in the car's own count.
 */
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Tests.Driving;

public class CoinTests
{
    private static DrivingWorld World(float speed)
    {
        var w = new DrivingWorld();
        w.Car.transform.position = new Vector3(-1.25f, 0, 100f);
        w.Car.localVelocity = new Vector3(0, 0, speed);
        return w;
    }

    /// <summary>
    /// Takes root objects only, and the name ending matches straight and curved lines alike.
    /// </summary>
    private static List<GameObject> Lines() =>
        Runtime.Current.Objects.Where(o => o.transform.parent == null && o.name.EndsWith("Coin Line", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Lines_follow_the_pattern_table_and_stand_further_apart_at_speed()
    {
        var w = World(30f);
        // Forty lines give each of the five patterns room to turn up, which the last assertion
        // demands.
        for (var i = 0; i < 40; i++) w.Obstacles.GenerateCoinLine();

        var patterns = new HashSet<int>();
        foreach (var line in Lines())
        {
            var t = line.transform;
            var curved = line.name == "Curved Coin Line";
            var x = t.position.X;
            var yaw = Euler.ToDegrees(t.rotation).Y;
            var mirrored = t.localScale.X < 0;
            // Sorts a line by shape, x, turn and mirroring; 0 means it fits no pattern. A yaw of
            // 330 is 30 degrees the other way.
            var pattern = (curved, x, mirrored) switch
            {
                (true, 1f, true) => 5,
                (true, -3.5f, false) => 4,
                (false, 1.5f, false) when MathF.Abs(yaw - 330f) < 0.01f => 3,
                (false, -4f, false) when MathF.Abs(yaw - 30f) < 0.01f => 2,
                (false, _, false) when yaw < 0.01f && x >= -4.5f && x <= 2f => 1,
                _ => 0,
            };
            Assert.NotEqual(0, pattern);
            patterns.Add(pattern);
            Assert.Equal(0.9f, t.position.Y);
            // The line starts 50 units plus two to three times the speed ahead of the car: at
            // speed 30 from z 100, between 210 and 240.
            Assert.InRange(t.position.Z, 100f + 50 + 30 * 2, 100f + 50 + 30 * 3);

            // Each coin stands (30 / 10) x its index further along z than the template puts it.
            var template = curved ? w.Obstacles.roundedCoinsPrefab : w.Obstacles.coinsPrefab;
            for (var c = 0; c < t.childCount; c++)
            {
                // TransformPoint applies the line's turn and mirroring to the template's place, so
                // only the extra spacing is left to compare: at speed 30 the coin with index 4
                // stands 12 units further on.
                var planned = t.TransformPoint(template.transform.GetChild(c).localPosition);
                Assert.Equal(planned.Z + 3f * c, t.GetChild(c).position.Z, 0.001f);
            }
            if (curved)
            {
                // The curve swings toward +x, and a mirrored one the other way.
                var swing = t.GetChild(t.childCount - 1).position.X - x;
                Assert.Equal(mirrored ? -3f : 3f, swing, 0.001f);
            }
        }
        Assert.Equal(new HashSet<int> { 1, 2, 3, 4, 5 }, patterns);
    }

    [Fact]
    public void A_line_lives_ten_seconds()
    {
        var w = World(30f);
        w.Obstacles.GenerateCoinLine();
        var line = Assert.Single(Lines());
        // The two checks bracket the lifetime, at 9.9 and 10.1 seconds.
        w.Host.RunFor(9.9f);
        Assert.True(line.Alive());
        w.Host.RunFor(0.2f);
        Assert.False(line.Alive());
    }

    [Fact]
    public void Only_the_player_car_is_paid_and_it_is_paid_at_once()
    {
        var w = World(0f);
        w.ShowCar();
        Prefs.SetInt("coins", 5);
        // Twenty units ahead of the standing car, so no coin is touched before the test moves
        // something onto it.
        var line = EngineObject.Instantiate(w.Obstacles.coinsPrefab, new Vector3(-1.25f, 0.9f, 120f), Quaternion.Identity);
        var byTruck = line.transform.GetChild(0);
        var byCar = line.transform.GetChild(4);

        var truck = new GameObject("Truck");
        truck.AddComponent<Rigidbody>();
        truck.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 1f);
        truck.transform.position = byTruck.position;
        // The truck does set off the pick animation, which shows that the contact happened and
        // that just the payment was withheld.
        Assert.True(w.Host.RunUntil(() => Picked(byTruck), 0.1f));
        Assert.Equal(5, Prefs.GetInt("coins"));
        Assert.Equal(0, w.Car.totalCoinsEarned);
        EngineObject.Destroy(truck);

        // The coins hang 0.9 above the road, so the car's origin goes that much lower.
        w.Car.transform.position = byCar.position - new Vector3(0, 0.9f, 0);
        Assert.True(w.Host.RunUntil(() => Picked(byCar), 0.1f));
        Assert.Equal(6, Prefs.GetInt("coins"));
        Assert.Equal(1, w.Car.totalCoinsEarned);
        Assert.Equal("6", w.Gm.coinsTxt.text);
        Assert.Equal(1, w.Gm.coinSource.PlayCount);

        // A picked coin plays out and vanishes; it never pays again.
        w.Host.RunFor(1f);
        // The car has stood on the coin for the whole second, yet the balance is still 6.
        Assert.False(byCar.GetChild(0).gameObject.activeSelf);
        Assert.Equal(6, Prefs.GetInt("coins"));
    }

    private static bool Picked(Transform coin) => coin.GetComponent<CoinAnimator>()!.WasTriggered("pick");
}
