/*
 * Builds the start sequence's number label and its two sounds, and hands them to the
 * StartCountdown component on the same root.
 */
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>The big 3-2-1-GO in the middle of the screen during the start sequence.</summary>
public static class HudCountdown
{
    public static StartCountdown Build(Transform canvas)
    {
        var root = Ui.Node(canvas, "Start Countdown", At.Stretch());
        var countdown = root.AddComponent<StartCountdown>();
        var label = Ui.Text(root.transform, "Number", "", At.Center(600, 260, 0, -70), countdown.size, TextAlign.Center, Ui.Accent, true);
        // Only the label is hidden: the root stays active, and with it the countdown and its
        // sounds.
        label.gameObject.SetActive(false);
        countdown.label = label;
        countdown.tick = Sound(root, "Countdown Tick", SynthKind.Tick, 880f, 0.12f);
        countdown.go = Sound(root, "Countdown Go", SynthKind.Chime, 1320f, 0.4f);
        return countdown;
    }

    /// <summary>
    /// Each call adds another source to the same object, so the tick and the final sound keep
    /// separate clips.
    /// </summary>
    private static AudioSource Sound(GameObject go, string name, SynthKind kind, float frequency, float length)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = new AudioClip(name, kind, frequency, length);
        s.volume = 0.7f;
        return s;
    }
}
