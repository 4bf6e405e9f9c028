/*
 * Assembles the barrier from plain shapes under one root, which carries the tag and a single box
 * collider sized apart from the visible parts, then hands it back as a template.
 */
namespace EndlessDrive.Game.Scenes;

/// <summary>The road barrier template: a striped board on two legs with warning lamps; it ends a run.</summary>
public static class RoadBarrier
{
    public static readonly Vector3 ColliderSize = new(2.6f, 1.2f, 0.5f);
    private static readonly Color Red = Color.Hex("#D7263D");
    private static readonly Color Leg = new(0.3f, 0.3f, 0.33f);

    public static GameObject Build()
    {
        var go = new GameObject("Barrier") { tag = "Obstacle" };
        var box = go.AddComponent<BoxCollider>();
        box.size = ColliderSize;
        // Raised by half its height, 0.6, so the box spans from the ground at 0 up to 1.2.
        box.center = new Vector3(0, ColliderSize.Y / 2, 0);
        var t = go.transform;
        Shapes.Box(t, "Board", new Vector3(0, 0.85f, 0), new Vector3(2.6f, 0.5f, 0.18f), Red);
        // Slightly thicker than the board, 0.2 against 0.18, so the stripes stand 0.01 proud of
        // both its faces.
        foreach (var x in (ReadOnlySpan<float>)[-0.65f, 0.65f])
            Shapes.Box(t, "Stripe", new Vector3(x, 0.85f, 0), new Vector3(0.42f, 0.52f, 0.2f), Color.White, new Vector3(0, 0, 35));
        foreach (var x in (ReadOnlySpan<float>)[-1.1f, 1.1f])
        {
            // Reaches from 0 to 0.8, overlapping the board, whose lower edge is at 0.6.
            Shapes.Box(t, "Leg", new Vector3(x, 0.4f, 0), new Vector3(0.14f, 0.8f, 0.14f), Leg);
            Shapes.Box(t, "Foot", new Vector3(x, 0.04f, 0), new Vector3(0.3f, 0.08f, 0.7f), Leg);
            var lamp = Shapes.Part(t, "Warning Lamp", Shape.Sphere, new Vector3(x, 1.22f, 0), new Vector3(0.22f), Color.Hex("#FF9F1C"));
            lamp.GetComponent<MeshShape>()!.emissive = true;
        }
        return go.AsTemplate();
    }
}
