using EndlessDrive.Desktop.Audio;
using EndlessDrive.Desktop.Devices;
using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.UiDrawing;
using EndlessDrive.Engine;
using EndlessDrive.Game;
using EndlessDrive.Game.Bot;
using EndlessDrive.Game.Driving;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>What a game frame draws: everything, everything but the labels, the scene alone, or everything over a plain sky.</summary>
internal enum Drawn { Everything, WithoutText, WithoutScreenControls, PlainSky }

/// <summary>
/// The game's own frame, step for step as the executable runs it: input and the automatic player,
/// the engine step, sound, the scene, the screen controls, then the swap.
/// </summary>
internal sealed class GameFrame : IDisposable
{
    private readonly SceneRenderer scene = new();
    private readonly UiRenderer ui = new();
    private readonly AudioMirror audio = new();
    private readonly InputReader reader = new();
    private readonly InputFrame input = new();

    public GameFrame(BotSettings bot) => Player = new AutoPlayer(bot);

    public AutoPlayer Player { get; }

    public int ShapesDrawn => scene.ShapesDrawn;

    public static bool Driving => GameObject.Find("MyCar")?.GetComponent<MyCar>() is { isDriving: true };

    /// <summary>Runs one frame; phases go to <paramref name="clock"/>, the shapes drawn to <paramref name="record"/> when given.</summary>
    public void Run(PhaseClock clock, Drawn drawn = Drawn.Everything, Snapshot? record = null)
    {
        clock.Start();
        var dt = Raylib.GetFrameTime();
        reader.Read(input, readPointer: false);
        Player.FillInput(input, dt);
        clock.Lap(Phase.Input);
        Runtime.Current.Step(dt, input);
        clock.Lap(Phase.Step);
        audio.Sync();
        clock.Lap(Phase.Sound);
        Raylib.BeginDrawing();
        record?.Shapes.Clear();
        scene.Recording = record?.Shapes;
        scene.SkyGradient = drawn != Drawn.PlainSky;
        scene.Draw(input.ScreenWidth, input.ScreenHeight);
        scene.Recording = null;
        clock.Lap(Phase.Scene);
        ui.DrawLabels = drawn != Drawn.WithoutText;
        if (drawn != Drawn.WithoutScreenControls) ui.Draw();
        clock.Lap(Phase.ScreenControls);
        // Pictures the automatic player asks for are not saved here.
        while (ScreenCapture.TryTake(out _)) { }
        Raylib.EndDrawing();
        clock.Lap(Phase.Present);
        if (record != null && Camera.main is { } camera) record.View = CameraView.From(camera);
    }

    public void Dispose()
    {
        audio.Dispose();
        ui.Dispose();
        scene.Dispose();
    }
}
