using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Scenes;

/// <summary>The player's car: body, collider, sounds, smoke and the mount for the chosen car's model.</summary>
public static class DrivingCar
{
    /// <summary>The middle of the lateral limits.</summary>
    public static readonly Vector3 StartPosition = new((MyCar.LEFT_LIMIT + MyCar.RIGHT_LIMIT) / 2f, 0f, 0f);
    public static readonly Vector3 ColliderSize = new(1.8f, 1.2f, 4.2f);

    public static MyCar Build(MainSceneContext ctx)
    {
        var go = new GameObject("MyCar") { tag = "Player" };
        go.transform.position = StartPosition;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.size = ColliderSize;
        box.center = new Vector3(0f, ColliderSize.Y / 2f, 0f);

        var car = go.AddComponent<MyCar>();
        // Brisk enough to pass the crawling phase at once; the price multiplier does the rest.
        car.startSpeed = 12f;
        // About 80 s from the start to the cap for the first car: long enough to learn, short enough to feel the speed.
        car.acceleration = 5f;
        car.touchSensitivity = 0.7f;
        // The engine sound comes first: the run flow sets the chosen car's clip on the car's first source.
        car.engineSound = Sound(go, "Engine Hum", SynthKind.EngineHum, 90f, 0.8f, false);
        car.windSound = Sound(go, "Road Wind", SynthKind.Whoosh, 220f, 0.35f, true);
        ctx.MyCarModelMount = Shapes.Group(go.transform, "Car Model").transform;
        car.blackSmoke = Smoke(go.transform);

        var rig = ctx.CameraRig;
        car.myCamera = rig.GetComponent<Camera>()!;
        rig.target = go.transform;

        var hud = HudDriving.Build(ctx.Canvas.transform, car);
        var lostPanel = HudGameOver.Build(ctx.Canvas.transform, car);
        HudDriving.HideUnder(hud, lostPanel);
        HudGhost.Build(car, hud);
        HudPause.Build(ctx.Canvas.transform, hud, car);
        CrashEffects.Build(ctx, car, lostPanel);
        HudCountdown.Build(ctx.Canvas.transform);
        CoinLines.Sparkles();
        // Shown by the run flow 5 s into the start sequence, after the controller's start-up.
        go.SetActive(false);
        ctx.MyCarObject = go;
        ctx.MyCar = car;
        return car;
    }

    private static AudioSource Sound(GameObject go, string name, SynthKind kind, float frequency, float volume, bool playAtOnce)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = new AudioClip(name, kind, frequency, 2f);
        s.loop = true;
        s.volume = volume;
        s.playOnAwake = playAtOnce;
        return s;
    }

    /// <summary>Pale, thin puffs from two exhaust pipes, out of step with each other.</summary>
    private static GameObject Smoke(Transform car)
    {
        var smoke = Shapes.Group(car, "Exhaust Smoke", new Vector3(0f, 0.3f, -2.15f));
        const int count = 8;
        for (var i = 0; i < count; i++)
        {
            var puff = Shapes.Part(smoke.transform, "Puff", Shape.Sphere, Vector3.Zero, new Vector3(SmokePuff.StartSize), new Color(0.78f, 0.79f, 0.82f, SmokePuff.StartAlpha));
            var p = puff.AddComponent<SmokePuff>();
            p.shape = puff.GetComponent<MeshShape>()!;
            p.phase = i / (float)count;
            p.side = i % 2 == 0 ? -0.5f : 0.5f;
            p.spread = (i % 4 < 2 ? -0.25f : 0.25f);
        }
        smoke.SetActive(false);
        return smoke;
    }
}
