using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using EndlessDrive.Game;
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Bench;

/// <summary>
/// The leaderboard screen in the main menu with a board of 30 members and one of 100 000 (about
/// 20 000 names), answered by a transport in memory that parses its JSON off the frame thread as the
/// real one does. For each: the time from the answer's arrival to the rows on screen, the frame time
/// with the board open, while it scrolls (mouse wheel every frame) and the frame that closes it. A
/// frame is the game's step plus the collection of what the screen draws, the frame thread's part
/// of a window's frame. The large board's frame rate should be at least 0.9 times the small one's.
/// </summary>
public static class LeaderboardBenchmark
{
    private const int Frames = 1200;

    private const int Rounds = 9;

    public static void Run()
    {
        var small = Board(30, 30);
        var large = Board(100_000, 20_000);
        // A first pass of each warms the code; then the two boards in turn, the medians reported.
        Measure(small);
        Measure(large);
        var s = new List<Figures>();
        var l = new List<Figures>();
        for (var round = 0; round < Rounds; round++)
        {
            s.Add(Measure(small));
            l.Add(Measure(large));
        }
        Print(30, s);
        Print(100_000, l);
        // The quickest turn of each is the least disturbed by the rest of a shared machine.
        var open = s.Min(f => f.OpenUs) / l.Min(f => f.OpenUs);
        var scroll = s.Min(f => f.ScrollUs) / l.Min(f => f.ScrollUs);
        var shown = Median(l, f => f.ShownMs);
        Console.WriteLine($"frame rate, 100 000 members / 30 members, medians of {Rounds} turns: open {Median(s, f => f.OpenUs) / Median(l, f => f.OpenUs):F2}x, " +
                          $"scrolling {Median(s, f => f.ScrollUs) / Median(l, f => f.ScrollUs):F2}x");
        Console.WriteLine($"frame rate, 100 000 members / 30 members, quickest turns: open {open:F2}x, scrolling {scroll:F2}x (goal: 0.9x or more)");
        Console.WriteLine($"rows on screen after the answer: {shown:F1} ms for 100 000 members (goal: 100 ms or less)");
        if (open < 0.9 || scroll < 0.9 || shown > 100) Environment.ExitCode = 1;
    }

    private static double Median(List<Figures> figures, Func<Figures, double> of)
    {
        var sorted = figures.Select(of).Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static void Print(int members, List<Figures> f) =>
        Console.WriteLine($"{members,7} members: rows on screen {Median(f, x => x.ShownMs),8:F1} ms after the answer " +
                          $"(min {f.Min(x => x.ShownMs):F1}, max {f.Max(x => x.ShownMs):F1}); " +
                          $"open {Median(f, x => x.OpenUs),7:F1} µs per frame ({1e6 / Median(f, x => x.OpenUs),5:F0} fps, quickest {f.Min(x => x.OpenUs):F1}); " +
                          $"scrolling {Median(f, x => x.ScrollUs),7:F1} µs per frame ({1e6 / Median(f, x => x.ScrollUs),5:F0} fps, quickest {f.Min(x => x.ScrollUs):F1}); " +
                          $"closing {Median(f, x => x.CloseMs),7:F1} ms; row objects while open {f[0].Rows}");

    private readonly record struct Figures(double ShownMs, double OpenUs, double ScrollUs, double CloseMs, int Rows);

    /// <summary>A leaderboard node as the database answers it: score key → name.</summary>
    private static string Board(int members, int names)
    {
        var rng = new Random(17);
        var b = new StringBuilder("{");
        var keys = new HashSet<string>();
        while (keys.Count < members)
        {
            var key = (rng.Next(0, 5_000_000) / 10f).ToString("0.0", CultureInfo.InvariantCulture).Replace('.', '-');
            if (!keys.Add(key)) continue;
            if (keys.Count > 1) b.Append(',');
            b.Append('"').Append(key).Append("\":\"driver").Append(rng.Next(names)).Append('"');
        }
        return b.Append('}').ToString();
    }

    private static Figures Measure(string board)
    {
        var transport = new BoardTransport(board);
        ClassWide.Reset(new GameSettings { AdMode = AdMode.None });
        var host = new HeadlessHost(3);
        Prefs.SetInt("firstTime", 1);
        Prefs.SetString("username", "driver7");
        Prefs.SetString("bestScore", "0");
        Credentials.Set("password", "pass123");
        GameSettings.Current.Cloud.Url = "bench-db.test";
        GameSettings.Current.Cloud.Secret = "bench";
        WebServices.Rest = transport;
        SceneManager.ClearRegistrations();
        SceneManager.Register(0, "Main", () => GameScenes.BuildMain());
        host.LoadScene(0);
        host.Step(3);
        var gm = GameManager.Instance!;
        var ui = Runtime.Current.UI;
        void Frame()
        {
            host.Step();
            ui.Collect();
        }

        // Open: log in, read the board; count from the answer's arrival to the first frame with rows.
        gm.LeaderboardsButtonPressed();
        var limit = Stopwatch.StartNew();
        while (gm.allSlots.Count == 0 && limit.Elapsed.TotalSeconds < 120)
        {
            Frame();
            Thread.Sleep(0);
        }
        var shownMs = Stopwatch.GetElapsedTime(transport.AnsweredAt).TotalMilliseconds;

        for (var i = 0; i < 30; i++) Frame();
        // Steady state: what reading the answer left behind is collected first, for either board.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var open = Time(Frames, Frame);

        var scroll = gm.slotScroll!;
        host.Input.PointerPosition = UISystem.ScreenCenterOf(scroll);
        var down = 0;
        var scrolling = Time(Frames, () =>
        {
            // Down the list for a while, then up again: every frame moves it.
            host.Input.ScrollDelta = (down++ / 240 % 2 == 0) ? -1f : 1f;
            Frame();
        });
        host.Input.ScrollDelta = 0f;

        var rows = gm.allSlots.Count;
        var sw = Stopwatch.StartNew();
        gm.OnClosedLeaderboard();
        Frame();
        var closeMs = sw.Elapsed.TotalMilliseconds;
        return new Figures(shownMs, open, scrolling, closeMs, rows);
    }

    private static double Time(int frames, Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMicroseconds / frames;
    }

    /// <summary>Accounts read as the empty record, writes succeed, the leaderboard is the given node (parsed here, on the worker).</summary>
    private sealed class BoardTransport(string board) : IRestTransport
    {
        public long AnsweredAt;

        public Task<RestAnswer> SendAsync(RestRequest request, CancellationToken cancel)
        {
            if (request.Url.Contains("/lastUpdate/", StringComparison.Ordinal)) return Task.FromResult(RestAnswer.Success(null));
            if (request.Method != "GET") return Task.FromResult(RestAnswer.Success(JsonValue.Create("ok")));
            if (!request.Url.Contains("/Leaderboard/", StringComparison.Ordinal))
                return Task.FromResult(RestAnswer.Success(new JsonObject { ["data"] = "NULL" }));
            // Parsed here as the real transport parses an answer; it has arrived once parsed.
            var node = JsonNode.Parse(board);
            AnsweredAt = Stopwatch.GetTimestamp();
            return Task.FromResult(RestAnswer.Success(node));
        }
    }
}
