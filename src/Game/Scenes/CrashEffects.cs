/*
 * Attaches a CrashMoment to the car and hands it the objects it needs: the lost panel's dim image
 * and card, a full-screen flash, a set of sparks and a sound. Flash and sparks are created once
 * and left inactive. The car's model mount must already be in the context, and the lost panel must
 * be built.
 */
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Scenes;

/// <summary>The flash, the sparks and the bang of a crash, wired to the car and its game-over panel.</summary>
public static class CrashEffects
{
    private static readonly Color[] SparkColors = [Color.Hex("#FFF3B0"), Color.Hex("#FFC93C"), Color.Hex("#FF8A1F")];

    public static CrashMoment Build(MainSceneContext ctx, MyCar car, GameObject lostPanel)
    {
        var go = car.gameObject;
        var moment = go.AddComponent<CrashMoment>();
        moment.car = car;
        moment.model = ctx.MyCarModelMount;
        moment.dim = lostPanel.GetComponent<Image>()!;
        // Relies on the card being the lost panel's first child.
        moment.card = lostPanel.transform.GetChild(0).GetComponent<UIRect>()!;

        var flash = Ui.Panel(ctx.OverlayCanvas.transform, "Crash Flash", At.Stretch(), new Color(1f, 0.96f, 0.88f, 0f), 0f);
        flash.raycastTarget = false;
        flash.gameObject.SetActive(false);
        moment.flash = flash;

        var group = Shapes.Group(go.transform, "Crash Sparks");
        var sparks = new MeshShape[18];
        for (var i = 0; i < sparks.Length; i++)
        {
            // The three colours repeat in turn, giving six sparks of each.
            var s = Shapes.Part(group.transform, "Spark", Shape.Box, Vector3.Zero, new Vector3(0.12f), SparkColors[i % SparkColors.Length]);
            var shape = s.GetComponent<MeshShape>()!;
            shape.emissive = true;
            s.SetActive(false);
            sparks[i] = shape;
        }
        moment.sparks = sparks;

        // Must come after the engine's source, since the run flow sets the engine clip on the
        // car's first one.
        var bang = go.AddComponent<AudioSource>();
        bang.clip = new AudioClip("Crash", SynthKind.Crash, 90f, 0.6f);
        bang.volume = 0.9f;
        moment.bang = bang;
        return moment;
    }
}
