using System.Globalization;
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Desktop.Diagnostics;

/// <summary>
/// How many draw calls the game's frames took, the most and the mean, for all frames and for the
/// frames in which the car was driving, and those the ghost of the best run took; written to the log when the game ends.
/// </summary>
internal sealed class DrawCallTally
{
    private MyCar? car;
    private long sum, drivingSum;

    public int Frames { get; private set; }
    public int DrivingFrames { get; private set; }
    public int Most { get; private set; }
    public int MostWhileDriving { get; private set; }

    /// <summary>Frames that drew the ghost of the best run, and the most draw calls it took in one.</summary>
    public int GhostFrames { get; private set; }
    public int MostForGhost { get; private set; }

    public void Add(int drawCalls, int ghostDrawCalls = 0)
    {
        Frames++;
        if (ghostDrawCalls > 0) GhostFrames++;
        MostForGhost = Math.Max(MostForGhost, ghostDrawCalls);
        sum += drawCalls;
        Most = Math.Max(Most, drawCalls);
        if (!Driving()) return;
        DrivingFrames++;
        drivingSum += drawCalls;
        MostWhileDriving = Math.Max(MostWhileDriving, drawCalls);
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"Drawing: {Frames} frames, at most {Most} draw calls in a frame ({(Frames > 0 ? sum / (double)Frames : 0):0.0} on average); {DrivingFrames} frames of driving, at most {MostWhileDriving} draw calls in one ({(DrivingFrames > 0 ? drivingSum / (double)DrivingFrames : 0):0.0} on average); " +
        $"the ghost drawn in {GhostFrames} frames, at most {MostForGhost} draw calls in one.");

    private bool Driving()
    {
        // The car is looked up again only when its scene has gone.
        if (car == null || car.IsDestroyed) car = GameObject.Find("MyCar")?.GetComponent<MyCar>();
        return car is { isDriving: true };
    }
}
