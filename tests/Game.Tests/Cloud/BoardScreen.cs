using EndlessDrive.Game.Tests.Shell;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>What the leaderboard screen's tests do alike: step the menu until the screen gets somewhere, and read its rows.</summary>
internal static class BoardScreen
{
    /// <summary>Steps the menu, letting the recorded requests settle between frames, until the condition holds.</summary>
    public static void StepUntil(MenuWorld w, RecordingTransport recorder, Func<bool> condition, float realSeconds = 60f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the screen did not get there in time: " + string.Join(" / ", w.Host.LogLines.Lines.TakeLast(6).Select(l => l.Line)));
            recorder.Settle();
            w.Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Each row of the board as "rank | name | distance".</summary>
    public static string[] Rows(MenuWorld w) => w.Gm.allSlots
        .Select(r => string.Join(" | ", Enumerable.Range(0, 3).Select(i => r.transform.GetChild(i).gameObject.GetComponent<Label>()!.text)))
        .ToArray();
}
