namespace EndlessDrive.Game.Driving;

/// <summary>
/// The HUD's word on the ghost: how far ahead of it (+) or behind it (−, the true minus sign) the
/// player is, in kilometres with one decimal, as "+0.4 KM". A gap that rounds to nothing is "+0.0 KM",
/// never a minus zero.
/// </summary>
public static class GhostLabel
{
    /// <summary>Writes the label for the player's distance minus the ghost's, both in kilometres.</summary>
    public static void Write(ref HudText w, float gapKm)
    {
        var tenths = Tenths(gapKm);
        w.Append(tenths < 0f ? "\u2212" : "+");
        w.Append(MathF.Abs(tenths) / 10f, "F1");
        w.Append(" KM");
    }

    /// <summary>True when the label shows the ghost ahead (a minus sign): the label and its colour always agree.</summary>
    public static bool GhostLeads(float gapKm) => Tenths(gapKm) < 0f;

    private static float Tenths(float gapKm) => float.IsFinite(gapKm) ? MathF.Round(gapKm * 10f) : 0f;

    /// <summary>The label as text (for tests and pictures; the HUD writes it without allocating).</summary>
    public static string Format(float gapKm)
    {
        var w = new HudText(stackalloc char[32]);
        Write(ref w, gapKm);
        return new string(w.Text);
    }
}
