using System.Globalization;

namespace EndlessDrive.Game;

/// <summary>
/// The first start's choice of anti-aliasing: the best mode first (multisampling, then smooth edges),
/// each shown for a few seconds of the menu, and the first that keeps it at
/// <see cref="MinimumFramesPerSecond"/> is taken; when none does, anti-aliasing is off. A mode is
/// judged by its median frame, so one slow frame (a shader being built, a file being saved) does
/// not sink it. Fed the frame times by the window; changing the window's mode is the window's.
/// </summary>
public sealed class AntiAliasingPick
{
    public const double MinimumFramesPerSecond = 55;

    /// <summary>The frames after a change of mode that are not judged (the window and its shaders settle).</summary>
    public const double SettleSeconds = 0.5;

    /// <summary>How long each mode is judged.</summary>
    public const double MeasureSeconds = 2.0;

    private static readonly AntiAliasing[] Order = [AntiAliasing.Multisample, AntiAliasing.Smooth];

    private readonly List<double> frames = new();
    private readonly List<(AntiAliasing Mode, double Fps)> measured = new();
    private int tried;
    private double settled, judged;

    /// <summary>The mode to show now.</summary>
    public AntiAliasing Trying => tried < Order.Length ? Order[tried] : AntiAliasing.Off;

    /// <summary>The mode taken, once the pick is over.</summary>
    public AntiAliasing? Result { get; private set; }

    /// <summary>Each mode judged, with the frames per second its median frame gives.</summary>
    public IReadOnlyList<(AntiAliasing Mode, double Fps)> Measured => measured;

    /// <summary>Takes one frame of <see cref="Trying"/>; true when the mode to show changed or the pick is over.</summary>
    public bool Observe(double frameSeconds)
    {
        if (Result != null) return false;
        if (!double.IsFinite(frameSeconds) || frameSeconds <= 0) return false;
        if (settled < SettleSeconds)
        {
            settled += frameSeconds;
            return false;
        }
        frames.Add(frameSeconds);
        judged += frameSeconds;
        if (judged < MeasureSeconds) return false;

        frames.Sort();
        var fps = 1 / frames[frames.Count / 2];
        measured.Add((Trying, fps));
        frames.Clear();
        settled = judged = 0;
        if (fps >= MinimumFramesPerSecond) Result = Trying;
        else if (++tried >= Order.Length) Result = AntiAliasing.Off;
        return true;
    }

    /// <summary>What was measured and taken, in plain words.</summary>
    public string Summary()
    {
        var seen = string.Join(" and ", measured.Select(m => string.Create(CultureInfo.InvariantCulture,
            $"{m.Fps:0} fps with {(m.Mode == AntiAliasing.Multisample ? "multisampling" : "smooth edges")}")));
        var taken = Result is { } r ? GraphicsQuality.Describe(r) : "not decided yet";
        return $"Anti-aliasing for this machine: {taken}. The menu ran at {seen}; {MinimumFramesPerSecond:0} fps is the least kept. "
            + "The setting can be changed in the settings.";
    }
}
