using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Scenes;

/// <summary>The traffic car template: a solid body the size of a car; its first child carries a random car model.</summary>
public static class TrafficCar
{
    public static GameObject Build()
    {
        var go = new GameObject("Traffic Car") { tag = "Obstacle" };
        var box = go.AddComponent<BoxCollider>();
        box.size = DrivingCar.ColliderSize;
        box.center = new Vector3(0, DrivingCar.ColliderSize.Y / 2, 0);
        go.AddComponent<NPC>();
        Shapes.Group(go.transform, "Model Mount");
        return go.AsTemplate();
    }
}
