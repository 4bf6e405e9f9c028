using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The menu's garage around the display car: floor, turntable, walls, lamps and props. At the start
/// of a run it lifts off with a whoosh and reveals the road.
/// </summary>
public static class MenuShowroom
{
    private static readonly Color Concrete = Color.Hex("#3A3F4A");
    private static readonly Color WallColor = Color.Hex("#2E3440");
    private static readonly Color Rubber = Color.Hex("#1E1F23");
    private static readonly Color Lamp = Color.Hex("#FFF8E8");

    /// <summary>The raised floor's height, above the road's kerbs.</summary>
    private const float FloorTop = 0.2f;
    /// <summary>Half the side of the square pit around the car.</summary>
    private const float Pit = 3.2f;

    public static GameObject Build()
    {
        var env = new GameObject("Showroom");
        var t = env.transform;
        var fly = env.AddComponent<FlyAwayAnimator>();
        var whoosh = env.AddComponent<AudioSource>();
        whoosh.clip = MenuSounds.Whoosh;

        // The floor and what stands on it sink into the ground while the walls fly off: the camera
        // moves in behind the car at the floor's height, and a floor lifting off would pass through it.
        var floor = Shapes.Group(t, "Floor Group").transform;
        fly.sinking = floor;
        var c = MenuPlaces.CarSpot;
        BuildFloor(floor, c);
        Shapes.Part(floor, "Turntable Ring", Shape.Cylinder, new Vector3(c.X, 0.025f, 0), new Vector3(5.9f, 0.01f, 5.9f), Ui.Accent);
        Shapes.Part(floor, "Turntable", Shape.Cylinder, new Vector3(c.X, 0.0275f, 0), new Vector3(5.6f, 0.015f, 5.6f), Color.Hex("#565D6B"));
        // Two walls frame the lobby camera's view; the open sides face the road ahead.
        Shapes.Box(t, "Back Wall", new Vector3(-1.2f, 3f, -7.15f), new Vector3(16, 6f, 0.3f), WallColor);
        Shapes.Box(t, "Wall Band", new Vector3(-1.2f, 3.1f, -6.98f), new Vector3(16, 0.4f, 0.04f), Ui.Accent);
        Shapes.Box(t, "Wall Skirting", new Vector3(-1.2f, 0.4f, -6.98f), new Vector3(16, 0.4f, 0.04f), Color.Hex("#232831"));
        Shapes.Box(t, "Side Wall", new Vector3(6.75f, 3f, 0.5f), new Vector3(0.3f, 6f, 15.6f), Color.Hex("#343B48"));
        Shapes.Box(t, "Side Band", new Vector3(6.58f, 3.1f, 0.5f), new Vector3(0.04f, 0.4f, 15.6f), Ui.Accent);
        Shapes.Box(t, "Sign", new Vector3(c.X, 3.95f, -6.95f), new Vector3(5.2f, 0.8f, 0.1f), Color.Hex("#1C2029"));
        Emissive(Shapes.Box(t, "Sign Light", new Vector3(c.X, 3.95f, -6.89f), new Vector3(4.8f, 0.14f, 0.02f), Lamp));
        Shapes.Box(t, "Poster Left", new Vector3(-5.6f, 2.1f, -6.98f), new Vector3(1.3f, 1.7f, 0.03f), Ui.Info);
        Shapes.Box(t, "Poster Right", new Vector3(3.4f, 2.1f, -6.98f), new Vector3(1.3f, 1.7f, 0.03f), Ui.Negative);
        AddProps(floor);
        return env;
    }

    /// <summary>
    /// A raised floor around a pit that holds the turntable: the car stands on the ground, and the
    /// floor hides whatever the road has lying around it.
    /// </summary>
    private static void BuildFloor(Transform t, Vector3 c)
    {
        const float minX = -9.2f, maxX = 6.8f, minZ = -7f, maxZ = 8f;
        float pitMinX = c.X - Pit, pitMaxX = c.X + Pit;
        Slab(t, minX, maxX, Pit, maxZ);
        Slab(t, minX, maxX, minZ, -Pit);
        Slab(t, minX, pitMinX, -Pit, Pit);
        Slab(t, pitMaxX, maxX, -Pit, Pit);
        Shapes.Box(t, "Pit Floor", new Vector3(c.X, 0.01f, 0), new Vector3(2 * Pit, 0.02f, 2 * Pit), Color.Hex("#2C313B"));
    }

    private static void Slab(Transform t, float x0, float x1, float z0, float z1) =>
        Shapes.Box(t, "Floor", new Vector3((x0 + x1) / 2, FloorTop / 2, (z0 + z1) / 2), new Vector3(x1 - x0, FloorTop, z1 - z0), Concrete);

    private static void Emissive(GameObject go) => go.GetComponent<MeshShape>()!.emissive = true;

    private static void AddProps(Transform t)
    {
        var up = new Vector3(0, FloorTop, 0);
        TyreStack(t, new Vector3(5.7f, 0, -0.6f) + up, 4);
        TyreStack(t, new Vector3(5.9f, 0, 0.5f) + up, 3);
        Shapes.Box(t, "Tool Chest", new Vector3(-5.9f, 0.55f, -6.6f) + up, new Vector3(1.3f, 1.1f, 0.6f), Color.Hex("#C8323C"));
        for (var i = 0; i < 3; i++)
            Shapes.Box(t, "Drawer", new Vector3(-5.9f, 0.3f + i * 0.3f, -6.29f) + up, new Vector3(1.1f, 0.03f, 0.02f), Rubber);
        Shapes.Part(t, "Barrel", Shape.Cylinder, new Vector3(-7.5f, 0.45f, -6.4f) + up, new Vector3(0.6f, 0.9f, 0.6f), Ui.Info);
        Shapes.Part(t, "Barrel", Shape.Cylinder, new Vector3(-8.2f, 0.45f, -5.8f) + up, new Vector3(0.6f, 0.9f, 0.6f), Ui.AccentDark);
        foreach (var at in new[] { new Vector3(2.7f, 0, 2.4f), new Vector3(3.3f, 0, 1.0f), new Vector3(-6.4f, 0, -4.2f) })
        {
            Shapes.Box(t, "Cone Base", at + up + new Vector3(0, 0.025f, 0), new Vector3(0.5f, 0.05f, 0.5f), Ui.AccentDark);
            Shapes.Part(t, "Cone", Shape.Cone, at + up + new Vector3(0, 0.37f, 0), new Vector3(0.38f, 0.66f, 0.38f), Color.Hex("#FF7A1A"));
        }
    }

    private static void TyreStack(Transform t, Vector3 at, int count)
    {
        for (var i = 0; i < count; i++)
            Shapes.Part(t, "Tyre", Shape.Cylinder, at + new Vector3(0, 0.15f + i * 0.29f, 0), new Vector3(0.78f, 0.28f, 0.78f), Rubber);
    }

    /// <summary>A car that only shows a model: a root at <paramref name="spot"/> with its model mount as first child.</summary>
    public static (GameObject Root, Transform Mount) DisplayCar(string name, Vector3 spot)
    {
        var root = new GameObject(name);
        root.transform.position = spot;
        var mount = Shapes.Group(root.transform, "Car Mount");
        return (root, mount.transform);
    }

    /// <summary>The shop's car on its own stage; the stage belongs to the car, so it shows and hides with it.</summary>
    public static (GameObject Root, Transform Mount) ShopCar()
    {
        var (root, mount) = DisplayCar("Shop Car", MenuPlaces.ShopSpot);
        var t = root.transform;
        Shapes.Part(t, "Stage", Shape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(6.5f, 0.04f, 6.5f), Color.Hex("#2A2F3A"));
        Shapes.Part(t, "Stage Ring", Shape.Cylinder, new Vector3(0, 0.015f, 0), new Vector3(6.8f, 0.03f, 6.8f), Ui.Info);
        // A floor and a wall wide enough to fill the shop camera's picture, whatever lies around the stage.
        Shapes.Box(t, "Shop Floor", new Vector3(-3, -0.1f, 1.5f), new Vector3(34, 0.2f, 14), Color.Hex("#343A46"));
        Shapes.Box(t, "Backdrop", new Vector3(-3, 4.5f, -5f), new Vector3(34, 9, 0.2f), Color.Hex("#2A3142"));
        Shapes.Box(t, "Backdrop Band", new Vector3(-3, 1.2f, -4.88f), new Vector3(34, 0.3f, 0.04f), Ui.Info);
        root.SetActive(false);
        return (root, mount);
    }
}
