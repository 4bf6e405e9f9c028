using System.Globalization;
using System.Text.RegularExpressions;
using EndlessDrive.Desktop.Tests.Support;
using EndlessDrive.Game.Driving;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// The ghost of the best run in the real window, by day and by night: a device whose best run's
/// ghost drives a little ahead of the car on the right, played by the automatic player. The
/// pictures are kept with the artifacts; the game's own tally says the ghost took one draw call.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class GhostWindowTests(DisplayServer display, ITestOutputHelper output)
{
    private const string Device =
        """{"version":1,"ints":{"character0":1,"selectedCharacter":0,"selectedCar":0,"car0":1,"firstTime":1,"theme":THEME},"floats":{},"strings":{"bestScore":"9.9"}}""";

    private static readonly BotRunPictures.Match Green = (r, g, b) => g > 170 && r < 110 && b is > 70 and < 160;

    [GeneratedRegex(@"the ghost drawn in (\d+) frames, at most (\d+) draw calls in one")]
    private static partial Regex GhostLine();

    [SkippableFact]
    public void The_ghost_drives_ahead_by_day_and_at_night_in_one_draw_call_with_its_gap_on_the_hud()
    {
        display.Require();
        using var day = Start("ghost-day", 0);
        using var night = Start("ghost-night", 2);
        foreach (var s in new[] { day, night })
        {
            var run = s.Result;
            Assert.True(run.ExitCode == 0, $"{s.Name}: exit code {run.ExitCode}\n{run.Errors}");
            Assert.DoesNotContain("ERROR ", run.Errors, StringComparison.Ordinal);
            var match = GhostLine().Match(run.Output);
            Assert.True(match.Success, $"{s.Name}: the game did not say what the ghost cost:\n{run.Output}");
            output.WriteLine($"{s.Name}: {match.Value}");
            Assert.True(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) > 100, $"{s.Name}: the ghost was hardly drawn: {match.Value}");
            Assert.Equal("1", match.Groups[2].Value);

            var path = s.Capture("driving-run1");
            Assert.True(File.Exists(path), $"no picture at {path}");
            output.WriteLine($"screenshot: {path}");
            var picture = PngImage.Load(path);
            BotRunPictures.AssertDrivingHud(picture, path);
            // The ghost leads by 12 units (0.024 km): the gap under the distance reads "+0.0 KM" in the HUD's green.
            var green = BotRunPictures.Count(picture, 510, 88, 260, 38, Green);
            Assert.True(green > 60, $"{path}: the ghost's gap is not under the distance ({green} green pixels)");
        }
    }

    /// <summary>
    /// A run of the first car (12 units a second at the start, gaining 3.5 a second) against a best
    /// run's ghost 12 units ahead of it all the way, on the left of the road.
    /// </summary>
    private BotRunSession Start(string name, int theme)
    {
        var track = new GhostTrack { CarNumber = 7 };
        for (var t = 0f; t < 120f; t += 0.05f)
            track.Offer(new GhostPose(t, 12f + 12f * t + 1.75f * t * t, -3.4f, 0f), force: true);
        var files = new Dictionary<string, byte[]> { [GhostFile.FILE_NAME] = GhostFile.Encode(track) };
        return BotRunSession.StartWith(display, Device.Replace("THEME", theme.ToString(CultureInfo.InvariantCulture)), files, name, Seconds,
            "--AdMode=None", "--Bot:CrashAfterSeconds=16", "--Bot:AfterCrash=Home", "--Bot:DrivingPictureAfterSeconds=5");
    }

    /// <summary>The start sequence, the picture five seconds in, and a few seconds more.</summary>
    private const float Seconds = 16f;
}
