using EndlessDrive.Game.Race;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The race scene "Multiplayer": the lobby controller, a straight track with a finish at z = 200,
/// the two race cars "first" and "second" with their model mounts, the orthographic race camera,
/// and the networked race object's template.
/// </summary>
public static class RaceScene
{
    public const int SceneIndex = 1;
    public const string SceneName = "Multiplayer";
    public const float LaneX = 1.6f;
    private static readonly Color Asphalt = new(0.2f, 0.21f, 0.24f);
    private static readonly Color Grass = new(0.36f, 0.6f, 0.3f);
    private static readonly Color Paint = new(0.95f, 0.95f, 0.9f);

    public static Multiplayer Build()
    {
        // The service's events are delivered first each frame, before the race reads them.
        new GameObject("Network").AddComponent<NetworkPump>();
        RenderSettings.skybox = Prefs.GetInt("theme") switch { 1 => SkyThemes.Sunset, 2 => SkyThemes.Night, _ => SkyThemes.Day };

        var m = new GameObject("Multiplayer").AddComponent<Multiplayer>();
        var gate = BuildTrack();
        m.firstCar = Car("first", -LaneX);
        m.secondCar = Car("second", LaneX);
        m.disableOnPlay = [gate];
        var distances = RaceScreens.Build(m);
        BuildCamera(m, distances);
        RaceNetwork.Service.RegisterTemplate(Multiplayer.RACE_OBJECT, RaceObjectTemplate());
        return m;
    }

    private static GameObject RaceObjectTemplate()
    {
        var template = GameObject.CreateTemplate(Multiplayer.RACE_OBJECT);
        template.AddComponent<NetworkView>();
        template.AddComponent<NetworkPlayer>();
        return template;
    }

    /// <summary>A car object, hidden until its player is announced; the model goes under its GFX mount.</summary>
    private static GameObject Car(string name, float x)
    {
        var car = Shapes.Group(null, name, new Vector3(x, 0, 0));
        car.AddComponent<NetworkCar>();
        Shapes.Group(car.transform, name + "GFX");
        car.SetActive(false);
        return car;
    }

    /// <returns>The start gate, which goes away when the race starts.</returns>
    private static GameObject BuildTrack()
    {
        var track = Shapes.Group(null, "Track").transform;
        Shapes.Box(track, "Grass", new Vector3(0, -0.08f, 110), new Vector3(200f, 0.1f, 340f), Grass);
        Shapes.Box(track, "Asphalt", new Vector3(0, -0.05f, 110), new Vector3(7f, 0.1f, 320f), Asphalt);
        for (var z = -40f; z < 260f; z += 12f)
            Shapes.Box(track, "Centre Line", new Vector3(0, -0.02f, z), new Vector3(0.18f, 0.05f, 5f), Paint);
        foreach (var side in new[] { -3.6f, 3.6f })
            Shapes.Box(track, "Kerb", new Vector3(side, 0.05f, 110), new Vector3(0.3f, 0.2f, 320f), Color.Hex("#D8D8D4"));
        Shapes.Box(track, "Start Line", new Vector3(0, -0.01f, 2.6f), new Vector3(7f, 0.05f, 0.5f), Paint);
        for (var i = 0; i < 14; i++)
            for (var row = 0; row < 2; row++)
            {
                var dark = (i + row) % 2 == 0;
                Shapes.Box(track, "Finish Square", new Vector3(-3.25f + i * 0.5f, -0.01f, NetworkPlayer.FINISH_Z + row * 0.5f),
                    new Vector3(0.5f, 0.05f, 0.5f), dark ? Color.Hex("#1A1A1F") : Paint);
            }
        foreach (var side in new[] { -4.2f, 4.2f })
            Shapes.Box(track, "Finish Post", new Vector3(side, 2f, NetworkPlayer.FINISH_Z), new Vector3(0.3f, 4f, 0.3f), Color.Hex("#E6E6E6"));
        Shapes.Box(track, "Finish Banner", new Vector3(0, 4f, NetworkPlayer.FINISH_Z), new Vector3(8.7f, 0.8f, 0.2f), Color.Hex("#F2545B"));

        var gate = Shapes.Group(null, "Start Gate");
        Shapes.Box(gate.transform, "Gate Bar", new Vector3(0, 0.6f, 4f), new Vector3(7f, 0.25f, 0.25f), Color.Hex("#FFB627"));
        foreach (var side in new[] { -3.6f, 3.6f })
            Shapes.Box(gate.transform, "Gate Post", new Vector3(side, 0.4f, 4f), new Vector3(0.3f, 0.8f, 0.3f), Color.Hex("#E08E0B"));
        return gate;
    }

    /// <summary>The rig looks down on the cars from behind; the follower keeps the offset measured on the first frame.</summary>
    private static void BuildCamera(Multiplayer m, (Label First, Label Second) distances)
    {
        var rig = new GameObject("Race Camera");
        rig.tag = "MainCamera";
        rig.transform.position = new Vector3(0, 14f, -16f);
        rig.transform.rotation = Euler.FromDegrees(new Vector3(35f, 0f, 0f));
        var camera = rig.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 6f;
        camera.farClipPlane = 400f;
        var follow = rig.AddComponent<NetworkFollowPlayers>();
        follow.myCamera = camera;
        follow.car1 = m.firstCar.transform;
        follow.car2 = m.secondCar.transform;
        follow.distanceMulti = 0.6f;
        follow.player1DistanceTxt = distances.First;
        follow.player2DistanceTxt = distances.Second;
    }
}
