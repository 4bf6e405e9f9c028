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
        w.Place(new Vector3(-1f, 0, 1000f), 180f);
        var body = w.Car.GetComponentInChildren<BoxCollider>()!;
        var traffic = EngineObject.Instantiate(TrafficCar.Build(), Vector3.Zero, Quaternion.Identity).GetComponent<NPC>()!;
        traffic.speed = 180f;
        // First side by side in the next line at the same speed, as when the car has just overtaken it.
        traffic.transform.position = new Vector3(4.4f, 0, body.bounds.min.Z - gap - DrivingCar.ColliderSize.Z / 2);
        w.Host.Step(3);
        // Then in the car's line, its front `gap` behind the car's rear, while the car pulls away.
        traffic.transform.position = new Vector3(0.4f, 0, body.bounds.min.Z - gap - DrivingCar.ColliderSize.Z / 2);
        w.Car.localVelocity = new Vector3(0, 0, 300f);

        w.Host.Step(12);

        Assert.False(w.Car.lostPanel.activeSelf, $"a traffic car {gap} behind and slower ended the run");
    }
}
