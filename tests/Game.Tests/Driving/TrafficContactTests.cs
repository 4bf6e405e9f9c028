using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Game.Tests.Driving;

/// <summary>Slower traffic behind the car cannot hit it: the car pulls away from it.</summary>
public sealed class TrafficContactTests
{
    [Theory]
    [InlineData(2f)]
    [InlineData(3f)]
    [InlineData(4f)]
    [InlineData(6f)]
    public void A_car_pulling_away_from_slower_traffic_in_its_line_is_never_hit(float gap)
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1f, 0, 1000f), 300f);
        var body = w.Car.GetComponentInChildren<BoxCollider>()!;
        var traffic = EngineObject.Instantiate(TrafficCar.Build(), Vector3.Zero, Quaternion.Identity).GetComponent<NPC>()!;
        traffic.speed = 180f;
        // Its front is `gap` behind the car's rear, in the same line.
        traffic.transform.position = new Vector3(0.4f, 0, body.bounds.min.Z - gap - DrivingCar.ColliderSize.Z / 2);

        w.Host.Step(12);

        Assert.False(w.Car.lostPanel.activeSelf, $"a traffic car {gap} behind and slower ended the run");
    }
}
