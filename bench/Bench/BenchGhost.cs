using EndlessDrive.Game.Driving;

namespace EndlessDrive.Bench;

/// <summary>
/// A best run's ghost for the drive benchmark to drive against: a saved ghost file in a folder of
/// its own, a car a little ahead of the benchmark's car weaving across the road, and a best distance
/// so that the game shows it. What it cost shows in the benchmark's bytes per frame.
/// </summary>
internal sealed class BenchGhost : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("endlessdrive-drive-ghost-");
    private readonly GhostCar ghost;

    public BenchGhost(GhostCar ghost)
    {
        this.ghost = ghost;
        ghost.filePath = Path.Combine(folder.FullName, GhostFile.FILE_NAME);
        var track = new GhostTrack();
        var z = 20f;
        for (var t = 0f; t < 1800f && !track.IsFull; t += 1f / GhostTrack.SAMPLES_PER_SECOND)
        {
            track.Offer(new GhostPose(t, z, -1.25f + 3f * MathF.Sin(t / 2f), 0f), force: true);
            z += MathF.Min(12f + 3.5f * t, MyCar.MAX_SPEED) / GhostTrack.SAMPLES_PER_SECOND;
        }
        File.WriteAllBytes(ghost.filePath, GhostFile.Encode(track));
        if (MyCar.ReadBestScore() <= 0f) Prefs.SetString(MyCar.BEST_SCORE_KEY, "1.0");
        // ENDLESSDRIVE_DRIVE_GHOST=0 drives as a player who turned it off in the settings: the same run without it, to compare.
        if (Environment.GetEnvironmentVariable("ENDLESSDRIVE_DRIVE_GHOST") == "0") Prefs.SetInt(GhostCar.SETTING_KEY, 0);
    }

    /// <summary>Frames measured in which the ghost was on the road.</summary>
    public int FramesShown { get; private set; }

    public void Count()
    {
        if (ghost.Showing) FramesShown++;
    }

    public string Describe(int frames) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"  ghost of the best run: on the road in {FramesShown} of {frames} measured frames; {ghost.Recording.Count} poses of this run recorded, the ghost file {new FileInfo(ghost.filePath!).Length} bytes");

    public void Dispose()
    {
        ghost.Saving.Wait(TimeSpan.FromSeconds(10));
        try { folder.Delete(recursive: true); }
        catch (IOException) { }
    }
}
