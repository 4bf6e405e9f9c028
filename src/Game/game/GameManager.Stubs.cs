namespace EndlessDrive.Game.Shell;

// Placeholders for operations that other subsystems call while the controller's own files are being
// written; each moves to its subject file (settings, rewarded ads) and this file goes away.
public sealed partial class GameManager
{
    public static void Vibrate() => throw new NotImplementedException();
    public void RefreshTheme() => throw new NotImplementedException();
    public void WatchAdToContinue() => throw new NotImplementedException();
}
