/*
 * Forwards vibration requests to whichever device Application.Device currently holds.
 */
namespace EndlessDrive.Engine;

public static class Handheld
{
    public static void Vibrate() => Application.Device.Vibrate();
}
