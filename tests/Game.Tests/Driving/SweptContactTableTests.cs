using EndlessDrive.Bench;

namespace EndlessDrive.Game.Tests.Driving;

/// <summary>
/// Barriers, traffic cars and coins in the main scene at speeds up to the cap and frame rates from 30
/// to 240: nothing in the car's path is driven through, every coin it passes through pays exactly
/// once, and none just beside its path pays.
/// </summary>
public class SweptContactTableTests
{
    public static TheoryData<int, int> Cells()
    {
        var cells = new TheoryData<int, int>();
        foreach (var speed in (int[])[25, 100, 150, 200, 250, 300])
            foreach (var fps in (int[])[30, 60, 120, 144, 240])
                cells.Add(speed, fps);
        return cells;
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void Nothing_in_the_path_is_missed_and_nothing_beside_it_is_touched(int speed, int fps)
    {
        var r = ContactTrials.Run(speed, fps, trials: 6, seed: speed * 1000 + fps);

        Assert.True(r.Clean, r.ToString());
        Assert.Equal(6 * Scenes.CoinLines.CoinsPerLine, r.CoinsInPath);
    }
}
