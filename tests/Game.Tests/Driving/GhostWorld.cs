using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Game.Tests.Driving;

/// <summary>
/// A driving world whose ghost lives in a folder of the test's own, on a preference store that a
/// second world can share (the best distance and the settings carry over, as to the next run).
/// </summary>
internal sealed class GhostWorld : IDisposable
{
    private readonly bool ownsFolder;

    public HeadlessDrivingWorld World { get; }
    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, GhostFile.FILE_NAME);

    public HeadlessHost Host => World.Host;
    public MyCar Car => World.Car;
    public GhostCar Ghost => World.Car.ghost!;

    public GhostWorld(PreferenceStore? prefs = null, string? folder = null, float fps = 120f)
    {
        ownsFolder = folder == null;
        Folder = folder ?? Directory.CreateTempSubdirectory("endlessdrive-ghost-").FullName;
        World = new HeadlessDrivingWorld(generators: false, seed: 7, prices: DrivingWorld.Prices, prefs: prefs ?? PreferenceStore.InMemory());
        Host.FrameTime = 1f / fps;
        Ghost.filePath = FilePath;
    }

    /// <summary>The next run: a new world on the same preferences and folder.</summary>
    public GhostWorld Next(float fps = 120f) => new(Prefs.Store, Folder, fps);

    public void StartDriving(float x = -1.25f)
    {
        World.ShowCar();
        World.Place(new Vector3(x, 0, 0), 20f, keepSpeed: false);
    }

    /// <summary>Ends the run on an obstacle and waits for the ghost's save.</summary>
    public void Crash()
    {
        var wall = new GameObject("Wall") { tag = "Obstacle" };
        wall.transform.position = Car.transform.position + new Vector3(0, 0.6f, 0);
        wall.AddComponent<BoxCollider>();
        Host.Step(4);
        Assert.True(Car.lostPanel.activeSelf);
        Assert.True(Ghost.Saving.Wait(TimeSpan.FromSeconds(30)), "the ghost's save did not end");
    }

    /// <summary>A ghost file made from poses, as a best run would have left it.</summary>
    public void SaveBest(GhostTrack track, float bestKm)
    {
        File.WriteAllBytes(FilePath, GhostFile.Encode(track));
        Prefs.SetString(MyCar.BEST_SCORE_KEY, bestKm.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
    }

    public static GhostTrack Straight(float x, float speed, float seconds, float startZ = 0f)
    {
        var track = new GhostTrack();
        for (var t = 0f; t <= seconds + 1e-4f; t += 0.1f) track.Offer(new GhostPose(t, startZ + speed * t, x, 0f), force: true);
        return track;
    }

    public void Dispose()
    {
        if (ownsFolder)
        {
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
