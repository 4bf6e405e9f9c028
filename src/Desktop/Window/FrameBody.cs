using EndlessDrive.Desktop.Audio;
using EndlessDrive.Desktop.Devices;
using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.UiDrawing;
using EndlessDrive.Game.Replay;
using Raylib_cs;

namespace EndlessDrive.Desktop.Window;

/// <summary>The stretches of one frame, in order, for whoever times them.</summary>
internal enum FramePhase { Input, Step, Sound, Scene, ScreenControls, Present }

/// <summary>Is told as each stretch of a frame ends (the frame-rate benchmark sums them).</summary>
internal interface IFrameTimer
{
    void Start();
    void Lap(FramePhase phase);
}

/// <summary>What a frame draws: everything, everything but the labels, the scene alone, or everything over a plain sky.</summary>
internal enum FrameParts { Everything, WithoutText, WithoutScreenControls, PlainSky, WithoutGrassBands, WithoutSceneryShadows }

/// <summary>
/// One frame of the game, as both the game window and the frame-rate benchmark run it: read input
/// (or let the automatic player write it), step the engine, follow its sounds, draw the scene and the
/// screen controls, let the caller save pictures while the frame is still in the back buffer, swap.
/// </summary>
internal sealed class FrameBody : IDisposable
{
    private readonly IInputDriver? driver;
    private readonly InputFrame input = new();
    private readonly InputFrame viewer = new();
    private readonly ReplayNotice notice = new();
    private readonly InputReader reader = new();
    private readonly AudioMirror audio;
    private readonly DebugOverlay overlay;
    private readonly SaveNotice saveNotice;
    private bool cursorShown = true;
    private EdgeSmoothing? smoothing;

    /// <summary>A frame body; <paramref name="recorder"/>, when given, keeps the game's mix (and is closed with the body).</summary>
    public FrameBody(IInputDriver? driver, bool overlayVisible, WavRecorder? recorder = null)
    {
        this.driver = driver;
        audio = new AudioMirror(recorder);
        Ui = new UiRenderer();
        overlay = new DebugOverlay(Ui.Text, overlayVisible);
        saveNotice = new SaveNotice(Ui.Text);
    }

    public SceneRenderer Scene { get; } = new();

    /// <summary>The recorded run playing instead of the game, or null.</summary>
    public ReplayScreen? Replay { get; set; }

    /// <summary>A message over the game for a few seconds (a replay that could not be played).</summary>
    public void Notify(string message) => notice.Show(message);
    public UiRenderer Ui { get; }

    /// <summary>The flat drawing's batch: the sky, the streaks, the screen controls and text.</summary>
    public ScreenBatch Screen { get; } = new();

    /// <summary>Every draw call of the last frame: the scene's and the flat drawing's.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Whether the scene goes through the edge smoothing before the screen controls are drawn over it.</summary>
    public bool Smoothing { get; set; }

    /// <summary>The input of the last frame (the window's size in pixels, among others).</summary>
    public InputFrame Input => input;

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/>. <paramref name="afterDraw"/> runs once the
    /// frame is drawn and before it is shown; phases go to <paramref name="timer"/> when given.
    /// </summary>
    public void Run(float deltaSeconds, Action? afterDraw = null, IFrameTimer? timer = null, FrameParts parts = FrameParts.Everything)
    {
        timer?.Start();
        if (Replay != null)
        {
            // A replay drives the game with its own input; the viewer's works only its controls.
            reader.Read(viewer);
            timer?.Lap(FramePhase.Input);
            Replay.Advance(viewer, input);
        }
        else
        {
            // Without a driver the person at the window moves the pointer; a driver writes it itself.
            reader.Read(input, readPointer: driver == null);
            // The automatic player plays on whatever window has the focus.
            Application.isFocused = driver != null || Raylib.IsWindowFocused();
            driver?.FillInput(input, deltaSeconds);
            timer?.Lap(FramePhase.Input);
            LiveRun.BeforeFrame(deltaSeconds, input);
            Runtime.Current.Step(deltaSeconds, input);
            LiveRun.AfterFrame();
        }
        timer?.Lap(FramePhase.Step);
        audio.Sync(deltaSeconds);
        MirrorCursor();
        timer?.Lap(FramePhase.Sound);

        Raylib.BeginDrawing();
        Screen.DrawCalls = 0;
        Scene.SkyGradient = parts != FrameParts.PlainSky;
        Scene.GrassBands = parts != FrameParts.WithoutGrassBands;
        Scene.SceneryShadows = parts != FrameParts.WithoutSceneryShadows;
        if (Smoothing) (smoothing ??= new EdgeSmoothing()).Begin(input.ScreenWidth, input.ScreenHeight);
        Scene.Draw(input.ScreenWidth, input.ScreenHeight);
        smoothing?.End();
        timer?.Lap(FramePhase.Scene);
        Ui.DrawLabels = parts != FrameParts.WithoutText;
        if (parts != FrameParts.WithoutScreenControls)
        {
            Ui.Draw();
            // A replay keeps nothing: the notice about unsaved progress is not for it.
            if (Replay == null) saveNotice.Draw();
            else Replay.Draw(Ui.Text, viewer);
        }
        notice.Draw(Ui.Text);
        overlay.Draw(deltaSeconds, Scene.ShapesDrawn, Scene.ShapeCount, DrawCalls);
        timer?.Lap(FramePhase.ScreenControls);
        afterDraw?.Invoke();
        Screen.Flush();
        DrawCalls = Scene.DrawCalls + Screen.DrawCalls;
        Raylib.EndDrawing();
        timer?.Lap(FramePhase.Present);
    }

    private void MirrorCursor()
    {
        if (Cursor.visible == cursorShown) return;
        cursorShown = Cursor.visible;
        if (cursorShown) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    public void Dispose()
    {
        audio.Dispose();
        smoothing?.Dispose();
        Ui.Dispose();
        Scene.Dispose();
        Screen.Dispose();
    }
}
