namespace EndlessDrive.Game.Platform;

/// <summary>
/// The stand-in ad services' own screen layer and mailbox: a canvas above the game that survives scene
/// loads, and a queue of events delivered from its per-frame step, in real time, never earlier than the
/// frame after they were posted (so no event arrives inside the call that caused it).
/// </summary>
public sealed class AdStandInHost : Component
{
    public const int SortingOrder = 1000;

    private struct Pending
    {
        public float Due;
        public int PostedFrame;
        public Action Deliver;
        public bool Done;
    }

    private static AdStandInHost? current;
    private static Runtime? currentRuntime;
    private readonly List<Pending> queue = new();
    private SimulatedAdView? videoView;
    private SimulatedPageView? pageView;

    /// <summary>The host of the running engine, created on first use.</summary>
    public static AdStandInHost Current
    {
        get
        {
            if (current.Alive() && currentRuntime == Runtime.Current) return current;
            var go = Ui.Canvas("Ad Stand-ins", SortingOrder);
            DontDestroyOnLoad(go);
            current = go.AddComponent<AdStandInHost>();
            currentRuntime = Runtime.Current;
            return current;
        }
    }

    /// <summary>Lets go of the host of an engine that was reset.</summary>
    internal static void Forget()
    {
        current = null;
        currentRuntime = null;
    }

    /// <summary>
    /// True when the engine is the one <paramref name="seen"/> names; otherwise remembers the running
    /// one and returns false, so a stand-in drops the state it kept for an engine that was reset.
    /// </summary>
    public static bool SameEngine(ref Runtime? seen)
    {
        if (seen == Runtime.Current) return true;
        seen = Runtime.Current;
        return false;
    }

    public SimulatedAdView VideoView => videoView ??= SimulatedAdView.Create(transform);

    public SimulatedPageView PageView => pageView ??= SimulatedPageView.Create(transform);

    /// <summary>Runs <paramref name="deliver"/> after this many real seconds, at the earliest next frame.</summary>
    public void Post(float realDelay, Action deliver) =>
        queue.Add(new Pending { Due = Time.unscaledTime + MathF.Max(0f, realDelay), PostedFrame = Time.frameCount, Deliver = deliver });

    protected override void Update()
    {
        if (queue.Count == 0) return;
        var now = Time.unscaledTime;
        // Deliveries may post more; those wait for a later frame, so the count is fixed here.
        var count = queue.Count;
        for (var i = 0; i < count; i++)
        {
            var p = queue[i];
            if (p.PostedFrame >= Time.frameCount || p.Due > now) continue;
            p.Done = true;
            queue[i] = p;
            try { p.Deliver(); }
            catch (Exception e) { Log.Exception(e, "ad service event"); }
        }
        queue.RemoveAll(static p => p.Done);
    }
}
