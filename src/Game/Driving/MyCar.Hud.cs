namespace EndlessDrive.Game.Driving;

public sealed partial class MyCar
{
    private void ShowSpeedText(float speed)
    {
        var w = new HudText(stackalloc char[32]);
        w.Append(speed, "F1");
        w.Append(" Km/h");
        speedometerTxt.SetText(w.Text);
    }

    /// <summary>The size tag is left open so it sizes the whole label; its value flickers a little each frame.</summary>
    private void ShowDistance()
    {
        var w = new HudText(stackalloc char[96]);
        w.Append("<size=");
        w.Append(Rng.Range(97f, 103f));
        w.Append(">DISTANCE:\n");
        w.Append(DistanceKm, "F3");
        w.Append(" KM");
        distanceTxt.SetText(w.Text);
    }
}
