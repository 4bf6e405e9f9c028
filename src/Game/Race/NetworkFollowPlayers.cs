using System.Globalization;

namespace EndlessDrive.Game.Race;

/// <summary>The race camera: centred between the two cars, wider as they draw apart, with each player's distance.</summary>
public sealed class NetworkFollowPlayers : Component
{
    public Label player1DistanceTxt = null!;
    public Label player2DistanceTxt = null!;
    public Transform car1 = null!;
    public Transform car2 = null!;
    public Camera myCamera = null!;
    public Vector3 offset;
    public float distanceMulti = 1f;
    public float startSize;

    // The distance lines are rebuilt every frame into buffers the labels copy, so they cost no strings.
    private readonly char[] line = new char[128];

    public Vector3 GetAvaragePosBetweenCars() => (car1.position + car2.position) * 0.5f;

    protected override void Start()
    {
        offset = transform.position - GetAvaragePosBetweenCars();
        startSize = myCamera.orthographicSize;
    }

    protected override void Update()
    {
        var m = Multiplayer.Instance;
        // A car runs on a little past the line in its last frame; its distance ends at the line.
        WriteDistance(player1DistanceTxt, m?.player1name ?? "", MathF.Min(car1.position.Z, NetworkPlayer.FINISH_Z));
        WriteDistance(player2DistanceTxt, m?.player2name ?? "", MathF.Min(car2.position.Z, NetworkPlayer.FINISH_Z));
        myCamera.orthographicSize = startSize + Vector3.Distance(car1.position, car2.position) * distanceMulti;
        var target = GetAvaragePosBetweenCars() + offset;
        var t = Math.Clamp(Time.deltaTime * 19f, 0f, 1f);
        transform.position += (target - transform.position) * t;
    }

    private void WriteDistance(Label label, string name, float z)
    {
        var span = line.AsSpan();
        var n = Math.Min(name.Length, 64);
        name.AsSpan(0, n).CopyTo(span);
        " : ".AsSpan().CopyTo(span[n..]);
        n += 3;
        if ((z * 10f).TryFormat(span[n..^1], out var written, "F2", CultureInfo.CurrentCulture)) n += written;
        span[n++] = 'm';
        label.SetText(span[..n]);
    }
}
