using EndlessDrive.Game.Race;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The race scene "Multiplayer": the lobby controller, the game's road as a track with a finish at z = 200,
/// the two race cars "first" and "second" with their model mounts, the orthographic race camera,
/// and the networked race object's template.
/// </summary>
public static class RaceScene
{
    public const int SceneIndex = 1;
    public const string SceneName = "Multiplayer";
    /// <summary>The cars start in the road's outer lanes, either side of the empty middle one.</summary>
    public const float LaneX = RoadChunk.Width / 3;
    public const string FinishSquare = "Finish Square";
    /// <summary>Enough road for the race and for the view past the finish.</summary>
    public const int TrackChunks = 2;
    private const float StartLineZ = 2.8f;
    /// <summary>Half the view's height before the cars' own distance widens it: the road and its near roadside.</summary>
    public const float StartViewSize = 4f;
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
        var (first, second, tags) = RaceScreens.Build(m);
        tags.view = BuildCamera(m, first, second);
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

    /// <summary>
    /// The track is the main scene's road, two chunks of it laid end to end with its middle on x = 0,
    /// roadside and all, so the race looks like a run and the posts and trees stream past the cars.
    /// On it the start line, and the chequered finish across the road at z = 200.
    /// </summary>
    /// <returns>The start gate, which goes away when the race starts.</returns>
    private static GameObject BuildTrack()
    {
        var track = Shapes.Group(null, "Track").transform;
        for (var i = 0; i < TrackChunks; i++)
        {
            var chunk = RoadChunk.Build("Race Road " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            chunk.transform.SetParent(track, false);
            chunk.transform.localPosition = new Vector3(-RoadChunk.CenterX, 0, i * RoadChunk.Length);
        }
        const float road = RoadChunk.Width;
        Shapes.Box(track, "Start Line", new Vector3(0, 0.01f, StartLineZ), new Vector3(road - 0.8f, 0.02f, 0.5f), Paint);
        const int squares = 16;
        const float square = road / squares;
        for (var i = 0; i < squares; i++)
            for (var row = 0; row < 2; row++)
            {
                var dark = (i + row) % 2 == 0;
                Shapes.Box(track, FinishSquare, new Vector3(-road / 2 + square * (i + 0.5f), 0.012f, NetworkPlayer.FINISH_Z + (row - 0.5f) * square),
                    new Vector3(square, 0.02f, square), dark ? Color.Hex("#1A1A1F") : Paint);
            }
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            Shapes.Box(track, "Finish Post", new Vector3(side * (road / 2 + 0.7f), 2.5f, NetworkPlayer.FINISH_Z), new Vector3(0.35f, 5f, 0.35f), Color.Hex("#E6E6E6"));
        Shapes.Box(track, "Finish Banner", new Vector3(0, 5f, NetworkPlayer.FINISH_Z), new Vector3(road + 1.8f, 0.9f, 0.2f), Ui.Negative);

        var gate = Shapes.Group(null, "Start Gate");
        Shapes.Box(gate.transform, "Gate Bar", new Vector3(0, 0.6f, StartLineZ + 1.4f), new Vector3(road, 0.25f, 0.25f), Ui.Accent);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            Shapes.Box(gate.transform, "Gate Post", new Vector3(side * (road / 2 + 0.25f), 0.45f, StartLineZ + 1.4f), new Vector3(0.3f, 0.9f, 0.3f), Ui.AccentDark);
        return gate;
    }

    /// <summary>
    /// The rig looks down on the cars from behind, aimed a little ahead of them so that they sit low
    /// in the picture with the road ahead above them; the follower keeps the offset measured on the
    /// first frame.
    /// </summary>
    private static Camera BuildCamera(Multiplayer m, Label firstDistance, Label secondDistance)
    {
        const float pitch = 34f, distance = 40f, ahead = 4f;
        var rig = new GameObject("Race Camera");
        rig.tag = "MainCamera";
        var down = pitch * MathF.PI / 180f;
        rig.transform.position = new Vector3(0, MathF.Sin(down) * distance, ahead - MathF.Cos(down) * distance);
        rig.transform.rotation = Euler.FromDegrees(new Vector3(pitch, 0f, 0f));
        var camera = rig.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = StartViewSize;
        camera.farClipPlane = 400f;
        var follow = rig.AddComponent<NetworkFollowPlayers>();
        follow.myCamera = camera;
        follow.car1 = m.firstCar.transform;
        follow.car2 = m.secondCar.transform;
        follow.distanceMulti = 0.6f;
        follow.player1DistanceTxt = firstDistance;
        follow.player2DistanceTxt = secondDistance;
        return camera;
    }
}
