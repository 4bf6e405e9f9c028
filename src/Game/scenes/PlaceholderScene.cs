/*
 * Builds a simple scene in one pass when GameScenes.BuildMain calls it: a camera rig, coloured
 * boxes for the world and car, then a title and a button on the context's canvas, which must
 * already exist.
 */
namespace EndlessDrive.Game.Scenes;

/// <summary>A stand-in main scene: a road, a car, the sky, a title and a button that recolours the car.</summary>
public static class PlaceholderScene
{
    public static void Build(MainSceneContext ctx)
    {
        var rig = Shapes.Group(null, "Camera Rig", new Vector3(0, 4, -9));
        var cam = Shapes.Group(rig.transform, "Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localRotation = Euler.FromDegrees(12, 0, 0);
        cam.AddComponent<Camera>().fieldOfView = 60;

        Shapes.Box(null, "Road", new Vector3(0, -0.05f, 100), new Vector3(9, 0.1f, 260), new Color(0.22f, 0.23f, 0.26f));
        // Placed 0.15 lower than the road at the same thickness, so the road shows where the two
        // overlap.
        Shapes.Box(null, "Grass", new Vector3(0, -0.2f, 100), new Vector3(200, 0.1f, 260), new Color(0.35f, 0.6f, 0.3f));
        var car = Shapes.Group(null, "Car", new Vector3(0, 0, 0));
        var body = Shapes.Box(car.transform, "Body", new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.7f, 4f), Ui.Negative);
        Shapes.Box(car.transform, "Cabin", new Vector3(0, 1.2f, -0.3f), new Vector3(1.5f, 0.6f, 2f), new Color(0.2f, 0.25f, 0.35f));
        Shapes.Box(null, "Marker Right", new Vector3(5f, 1f, 12f), new Vector3(1.5f, 2f, 1.5f), Ui.Info);

        Ui.Text(ctx.Canvas.transform, "Title", "<size=150%>ENDLESS DRIVE</size>", At.Top(40, 800, 90), 48, TextAlign.Center, Color.White, true);
        // The first entry matches the body's starting colour, so the first press visibly changes
        // it.
        var colors = new[] { Ui.Negative, Ui.Positive, Ui.Accent, Ui.Info };
        var index = 0;
        Ui.Button(ctx.Canvas.transform, "Recolour", "PAINT", At.Bottom(-60, 260, 80), () =>
        {
            // The click handler captures index, which therefore lives on between presses; the
            // remainder wraps it from 3 back to 0.
            index = (index + 1) % colors.Length;
            body.GetComponent<MeshShape>()!.color = colors[index];
        });
    }
}
