using System.Globalization;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Engine;
using EndlessDrive.Game;
using EndlessDrive.Game.Race;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// The race scene's frame rate (--race): the automatic player opens the online race from the menu
/// and races an opponent that is only a connection to the same in-process relay; the game's frames
/// are measured from the start of the race to the finish (or for the given seconds), in a real
/// 1280x720 window, uncapped, and printed as one row in the benchmark's figures.
/// </summary>
internal static class RaceFrameRate
{
    private const double SecondsToStart = 60;

    public static int Run(double seconds)
    {
        GameHarness.Prepare();
        var bot = new BotSettings { CrashAfterSeconds = 0, Race = true, RaceName = "Ann" };
        ClassWide.Reset(new GameSettings { Bot = bot });
        Prefs.SetInt("coins", 500);
        var relay = new InMemoryRelay();
        RaceNetwork.Service = new NetworkClient(relay.CreateTransport());
        var opponent = new Opponent(relay);

        using var window = GameWindow.Open(FrameRateBenchmark.Width, FrameRateBenchmark.Height);
        if (window == null)
        {
            Console.Error.WriteLine("The window could not be opened (no display or no OpenGL 3.3).");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        GameHarness.LoadMainScene();
        using var game = new GameFrame(bot);
        var idle = new PhaseClock();
        static bool Racing() => Multiplayer.Instance is { } m && m.whileGamePanel.activeInHierarchy;
        if (!Segments.RunUntil(Racing, SecondsToStart, () => { opponent.Play(); game.Run(idle); }))
        {
            Console.Error.WriteLine($"The race did not start within {SecondsToStart} s.");
            return 1;
        }
        var race = new Side("race scene", () => { }, c =>
        {
            game.Run(c);
            c.Count(game.Scene.ShapesDrawn, game.DrawCalls, game.Scene.Triangles, game.FlatDrawCalls);
        });
        // The race lasts about 13 s; the measure ends at the finish.
        while (Racing() && race.Clock.Seconds < seconds)
        {
            race.Clock.Frames++;
            var before = System.Diagnostics.Stopwatch.GetTimestamp();
            race.Frame(race.Clock);
            race.Clock.Seconds += System.Diagnostics.Stopwatch.GetElapsedTime(before).TotalSeconds;
        }
        var c = race.Clock;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {FrameRateBenchmark.Width}x{FrameRateBenchmark.Height}, uncapped; the race scene from its start, {c.Seconds:0.0} s measured"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"",-38} {"frames/s",11} {"shapes",11} {"draw calls",11} {"flat calls",11} {"ms/frame",11}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"race scene, two cars racing",-38} {c.Fps,11:0.0} {c.PerFrame(c.Shapes),11:0.0} {c.PerFrame(c.DrawCalls),11:0.0} {c.PerFrame(c.FlatDrawCalls),11:0.0} {1000 / c.Fps,11:0.000}"));
        return 0;
    }

    /// <summary>The other player: joins the room, announces its car once both are in, and is ready at once.</summary>
    private sealed class Opponent(InMemoryRelay relay)
    {
        private readonly IRelayTransport transport = relay.CreateTransport();
        private int actor, view;
        private bool joined, announced;

        public void Play()
        {
            if (!joined)
            {
                joined = true;
                transport.Connect();
                transport.JoinRandomOrCreate("Bob", 2);
            }
            while (transport.TryTake(out var e))
            {
                if (e.Kind == RelayEventKind.Joined && actor == 0) actor = e.Actor;
                if (e.Kind == RelayEventKind.PlayerEntered && !announced)
                {
                    announced = true;
                    transport.Instantiate(Multiplayer.RACE_OBJECT, RpcArgs.Encode(0f, 0f, 0f, 0f, 0f, 0f, 1f));
                }
                if (e.Kind == RelayEventKind.Created && e.Actor == actor && view == 0)
                {
                    view = e.ViewId;
                    transport.Call(view, "RPCInstantiate", RpcArgs.Encode(0, actor - 1, "Bob", 1f));
                    transport.Call(view, "RPCSetColorForButton", RpcArgs.Encode(actor - 1, true, "Bob"));
                }
            }
        }
    }
}
