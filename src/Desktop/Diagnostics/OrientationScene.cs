using EndlessDrive.Game;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Desktop.Diagnostics;

/// <summary>
/// A check of the renderer's handedness (the hidden --scene orientation switch): a camera at the
/// origin looks along +z over a ground plane, with a red box at +x and a blue box at -x. The red box
/// must show on the right of the picture and the blue one on the left.
/// </summary>
internal static class OrientationScene
{
    public const string Name = "Orientation";
    public static readonly Color Red = new(0.9f, 0.08f, 0.08f);
    public static readonly Color Blue = new(0.08f, 0.2f, 0.95f);

    public static void Register() => SceneManager.Register(0, Name, Build);

    private static void Build()
    {
        // A grey sky, so that nothing in the picture but the boxes is red or blue.
        RenderSettings.skybox = new SkyMaterial("orientation", new Color(0.3f, 0.3f, 0.32f), new Color(0.62f, 0.62f, 0.64f),
            new Color(0.62f, 0.62f, 0.64f), Color.White, 0.9f, new Color(0.5f, 0.5f, 0.5f));
        RenderSettings.fog = false;

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 60f;

        Shapes.Part(null, "Ground", Shape.Plane, new Vector3(0f, -1.5f, 15f), new Vector3(40f, 1f, 40f), new Color(0.45f, 0.47f, 0.45f));
        Shapes.Box(null, "Red Box +x", new Vector3(2.5f, 0f, 8f), new Vector3(1.6f, 1.6f, 1.6f), Red, new Vector3(0f, 30f, 0f));
        Shapes.Box(null, "Blue Box -x", new Vector3(-2.5f, 0f, 8f), new Vector3(1.6f, 1.6f, 1.6f), Blue, new Vector3(0f, 30f, 0f));
        Shapes.Part(null, "Marker +z", Shape.Cylinder, new Vector3(0f, -0.5f, 14f), new Vector3(0.8f, 2f, 0.8f), new Color(0.85f, 0.85f, 0.8f));

        var canvas = Ui.Canvas("Canvas");
        Ui.Text(canvas.transform, "Caption", "ORIENTATION CHECK\n<size=70%>camera looks along +z:  <color=#FF5050>red box at +x → right</color>,  <color=#5080FF>blue box at -x → left</color></size>",
            At.Top(24f, 1100f, 100f), 34f, TextAlign.Top, Color.White, true);
    }
}
