using EndlessDrive.Game;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// Keeps the window's anti-aliasing as the player's setting says, and on a first start (nothing
/// stored) runs the pick of the mode this machine can afford, stores it and says so in the log.
/// Told each frame's time; answers the mode the window should have from the next frame on.
/// </summary>
internal sealed class AntiAliasingKeeper
{
    private AntiAliasingPick? pick;

    /// <param name="mayPick">False keeps the stored mode or the default without measuring (runs for pictures and tests need a known mode).</param>
    public AntiAliasingKeeper(bool mayPick)
    {
        if (mayPick && GraphicsQuality.Chosen == null)
        {
            pick = new AntiAliasingPick();
            Log.Info($"First start: trying which anti-aliasing keeps the menu at {AntiAliasingPick.MinimumFramesPerSecond:0} frames per second or more, best first.");
        }
    }

    /// <summary>Whether the first start's pick is still measuring.</summary>
    public bool Picking => pick is { Result: null };

    private AntiAliasing? kept;

    /// <summary>
    /// The mode to open the window with, and to keep: a store without the setting (a replay's in
    /// memory, or one just emptied) keeps the mode in use rather than falling back to the default.
    /// </summary>
    public AntiAliasing Wanted => Picking ? pick!.Trying : (kept = GraphicsQuality.Chosen ?? kept ?? GraphicsQuality.Default).Value;

    /// <summary>Takes the frame just shown; returns the mode for the frames that follow.</summary>
    public AntiAliasing AfterFrame(double frameSeconds)
    {
        // A mode the player chose in the settings meanwhile ends the pick: theirs stands.
        if (pick is { Result: null } && GraphicsQuality.Chosen != null) pick = null;
        if (pick is { Result: null } && pick.Observe(frameSeconds) && pick.Result is { } taken)
        {
            GraphicsQuality.Mode = taken;
            Log.Info(pick.Summary());
        }
        return Wanted;
    }
}
