/*
 * Builds a training room that copies the hero's position and rotation, so the coordinates here are
 * in the hero's own frame, with +z to the front. Build lays out the room, bench and rack, hangs
 * the barbell on the rack, and adds a second holder for the bar under the hero. Both holders sit
 * at RackBar, so the bar can pass from one to the other without a jump. The pose is copied once
 * and the gym is no child of the hero, so it does not follow if the hero moves later.
 */
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The gym the hero trains in: it takes the showroom's place around the hero, with a mat, a bench
/// under where the hero lies, a rack holding the bar above the bench, weights and walls.
/// </summary>
public static class GymScene
{
    private static readonly Color Mat = Color.Hex("#2B3A4A");
    private static readonly Color Steel = Color.Hex("#AEB6C2");
    private static readonly Color Iron = Color.Hex("#25272C");
    private static readonly Color Pad = Color.Hex("#C8323C");

    /// <summary>Where the bar rests, in the hero's own frame: over the shoulders when lying on the bench.</summary>
    public static readonly Vector3 RackBar = new(0, 1.15f, -1.46f);

    /// <summary>
    /// Bar starts as a child of Rack, which is just the resting point: the posts and hooks hang
    /// from Gym. HandsMount belongs to the hero, so hiding Gym does not hide it.
    /// </summary>
    public sealed record Parts(GameObject Gym, GameObject Bar, GameObject Rack, GameObject HandsMount);

    /// <summary>Builds the hidden gym around <paramref name="hero"/> and the mount that carries the bar during a press.</summary>
    public static Parts Build(GameObject hero)
    {
        var gym = new GameObject("Gym");
        gym.transform.position = hero.transform.position;
        gym.transform.rotation = hero.transform.rotation;
        var g = gym.transform;
        BuildRoom(g);
        // The pad's top is at 0.26 + 0.03 = 0.29 and it runs from z -1.85 to -0.45, so the bar at
        // z -1.46 rests 0.86 above it.
        Shapes.Box(g, "Bench Frame", new Vector3(0, 0.12f, -1.15f), new Vector3(0.3f, 0.24f, 1.2f), Iron);
        Shapes.Box(g, "Bench Pad", new Vector3(0, 0.26f, -1.15f), new Vector3(0.42f, 0.06f, 1.4f), Pad);

        var rack = Shapes.Group(g, "Bar Rack", RackBar);
        // Sizes follow from RackBar: a post centred at half of 1.15 stands from 0 to 1.15, and a
        // hook's top at 1.10 + 0.025 = 1.125 lies just under the bar. Changing RackBar moves the
        // rack, bar and mount together, but not the bench.
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            Shapes.Box(g, "Rack Post", new Vector3(x, RackBar.Y / 2, RackBar.Z - 0.06f), new Vector3(0.07f, RackBar.Y, 0.07f), Iron);
            Shapes.Box(g, "Rack Hook", new Vector3(x, RackBar.Y - 0.05f, RackBar.Z), new Vector3(0.07f, 0.05f, 0.14f), Iron);
        }
        var bar = Barbell(rack.transform);

        var mount = Shapes.Group(hero.transform, "Bench Hands", RackBar);
        // Child 0 must be the rig with the animator, as HeroFigure builds it. The mount is added
        // behind it, so the index still holds; a hero with another first child fails here.
        hero.transform.GetChild(0).GetComponent<HeroAnimator>()!.barMount = mount.transform;
        gym.SetActive(false);
        return new Parts(gym, bar, rack, mount);
    }

    /// <summary>A bar across the hero's shoulders with a pair of plates at each end.</summary>
    private static GameObject Barbell(Transform rack)
    {
        // The group has no offset, so its pieces are centred on whatever holds it.
        var bar = Shapes.Group(rack, "Barbell");
        // A cylinder's axis is y; the quarter turn about z lays it along x, so the y size is the
        // length here and the thickness of the plates and collars below.
        Shapes.Part(bar.transform, "Bar", Shape.Cylinder, Vector3.Zero, new Vector3(0.045f, 1.9f, 0.045f), Steel, new Vector3(0, 0, 90));
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Part(bar.transform, "Plate", Shape.Cylinder, new Vector3(side * 0.72f, 0, 0), new Vector3(0.42f, 0.05f, 0.42f), Iron, new Vector3(0, 0, 90));
            Shapes.Part(bar.transform, "Plate", Shape.Cylinder, new Vector3(side * 0.79f, 0, 0), new Vector3(0.32f, 0.05f, 0.32f), Ui.Info, new Vector3(0, 0, 90));
            Shapes.Part(bar.transform, "Collar", Shape.Cylinder, new Vector3(side * 0.85f, 0, 0), new Vector3(0.08f, 0.04f, 0.08f), Steel, new Vector3(0, 0, 90));
        }
        return bar;
    }

    private static void BuildRoom(Transform g)
    {
        // The floor's top is at 0.02 and the mat reaches from there to 0.04, just under the hero's
        // shadow disc centred at 0.045.
        Shapes.Box(g, "Gym Floor", new Vector3(1.5f, 0f, 0), new Vector3(16f, 0.04f, 16f), Color.Hex("#3B3F47"));
        Shapes.Box(g, "Training Mat", new Vector3(0, 0.03f, -0.2f), new Vector3(2.2f, 0.02f, 3.6f), Mat);
        Shapes.Box(g, "Back Wall", new Vector3(2f, 3f, -6.2f), new Vector3(16f, 6f, 0.3f), Color.Hex("#8C7BA3"));
        Shapes.Box(g, "Wall Stripe", new Vector3(2f, 2.2f, -6.03f), new Vector3(16f, 0.5f, 0.04f), Ui.Negative);
        Shapes.Box(g, "Side Wall", new Vector3(9.4f, 3f, 0), new Vector3(0.3f, 6f, 12f), Color.Hex("#7D6E94"));
        // The mirror crosses the stripe's height; its front at z -6.005 is a hair before the
        // stripe's at -6.01, which keeps the stripe from cutting through it.
        Shapes.Box(g, "Mirror", new Vector3(2.4f, 2.3f, -6.02f), new Vector3(4f, 1.8f, 0.03f), Color.Hex("#9FC3D9"));
        Shapes.Box(g, "Dumbbell Rack", new Vector3(4.9f, 0.45f, -5.3f), new Vector3(2.6f, 0.08f, 0.6f), Iron);
        for (var i = 0; i < 5; i++)
        {
            // Five dumbbells from x 3.9 to 5.9, centred on the rack at 4.9; their weights shrink
            // from 0.2 to 0.2 - 4 * 0.015 = 0.14 across.
            var x = 3.9f + i * 0.5f;
            Shapes.Part(g, "Dumbbell", Shape.Cylinder, new Vector3(x, 0.58f, -5.3f), new Vector3(0.06f, 0.4f, 0.06f), Steel, new Vector3(90, 0, 0));
            foreach (var z in new[] { -5.45f, -5.15f })
                Shapes.Part(g, "Dumbbell Weight", Shape.Cylinder, new Vector3(x, 0.58f, z), new Vector3(0.2f - i * 0.015f, 0.08f, 0.2f - i * 0.015f), Iron, new Vector3(90, 0, 0));
        }
        foreach (var x in new[] { -1.6f, 6.6f })
            Shapes.Part(g, "Kettlebell", Shape.Sphere, new Vector3(x, 0.28f, -4.6f), new Vector3(0.36f, 0.34f, 0.36f), Iron);
        Shapes.Part(g, "Punching Bag", Shape.Cylinder, new Vector3(6.8f, 1.7f, -2.8f), new Vector3(0.55f, 1.3f, 0.55f), Pad);
        Shapes.Box(g, "Bag Chain", new Vector3(6.8f, 2.9f, -2.8f), new Vector3(0.03f, 0.6f, 0.03f), Steel);
        Shapes.Box(g, "Sign", new Vector3(2.4f, 4.2f, -6.0f), new Vector3(3.2f, 0.7f, 0.06f), Color.Hex("#1C2029"));
        Shapes.Box(g, "Sign Light", new Vector3(2.4f, 4.2f, -5.96f), new Vector3(2.8f, 0.14f, 0.02f), Ui.Accent).GetComponent<MeshShape>()!.emissive = true;
    }
}
