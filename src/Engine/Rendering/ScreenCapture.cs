namespace EndlessDrive.Engine;

/// <summary>
/// Requests for pictures of the window, named by the moment they show ("gameover", "driving"). The
/// desktop saves each after the frame is drawn, when a folder for them was given; otherwise they are
/// dropped. Used by bug reports, demos and the window tests.
/// </summary>
public static class ScreenCapture
{
    private static readonly Queue<string> Pending = new();

    public static void Request(string name)
    {
        lock (Pending) Pending.Enqueue(name);
    }

    public static bool TryTake(out string name)
    {
        lock (Pending) return Pending.TryDequeue(out name!);
    }

    /// <summary>Drops the requests of an earlier game in this process.</summary>
    internal static void Reset()
    {
        lock (Pending) Pending.Clear();
    }
}
