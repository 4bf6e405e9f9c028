using EndlessDrive.Desktop.Devices;
using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Engine;
using EndlessDrive.Game;
using EndlessDrive.Game.Bot;
using EndlessDrive.Game.Driving;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// The game's own frame, the very one the executable runs (<see cref="FrameBody"/>), played by the
/// automatic player; pictures it asks for are dropped.
/// </summary>
internal sealed class GameFrame : IDisposable
{
    private readonly FrameBody body;
    private readonly Action afterDraw;

    public GameFrame(BotSettings bot)
    {
        Player = new AutoPlayer(bot);
        body = new FrameBody(new Driver(Player), overlayVisible: false);
        afterDraw = DropCaptures;
    }

    public AutoPlayer Player { get; }

    public SceneRenderer Scene => body.Scene;

    /// <summary>Whether the scene goes through the edge smoothing, as with the player's "Smooth" anti-aliasing.</summary>
    public bool Smoothing
    {
        get => body.Smoothing;
        set => body.Smoothing = value;
    }

    /// <summary>The last frame's draw calls: the scene's and the flat drawing's.</summary>
    public int DrawCalls => body.DrawCalls;

    /// <summary>The last frame's flat draw calls (the sky, the streaks, the screen controls and text).</summary>
    public int FlatDrawCalls => body.Screen.DrawCalls;

    public static bool Driving => GameObject.Find("MyCar")?.GetComponent<MyCar>() is { isDriving: true };

    /// <summary>Runs one frame; phases go to <paramref name="clock"/>, what was drawn to <paramref name="record"/> when given.</summary>
    public void Run(PhaseClock clock, FrameParts parts = FrameParts.Everything, Snapshot? record = null) =>
        Run(Raylib.GetFrameTime(), clock, parts, record, afterDraw);

    /// <summary>Runs one frame of a given length, with <paramref name="after"/> run before the swap.</summary>
    public void Run(float deltaSeconds, PhaseClock? clock, FrameParts parts, Snapshot? record, Action after)
    {
        record?.Shapes.Clear();
        record?.Patches.Clear();
        record?.Flat.Clear();
        body.Scene.Recording = record?.Shapes;
        body.Scene.RecordingPatches = record?.Patches;
        FlatDraw.Recording = record?.Flat;
        body.Run(deltaSeconds, after, clock, parts);
        body.Scene.Recording = null;
        body.Scene.RecordingPatches = null;
        FlatDraw.Recording = null;
        if (record != null && Camera.main is { } camera) record.View = CameraView.From(camera);
    }

    /// <summary>Drops the pictures the game asked for this frame.</summary>
    internal static void DropCaptures()
    {
        while (ScreenCapture.TryTake(out _)) { }
    }

    public void Dispose() => body.Dispose();

    private sealed class Driver(AutoPlayer player) : IInputDriver
    {
        public void FillInput(InputFrame frame, float deltaSeconds) => player.FillInput(frame, deltaSeconds);
    }
}
