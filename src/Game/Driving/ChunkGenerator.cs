namespace EndlessDrive.Game.Driving;

/// <summary>
/// Lays the endless road: ten times a second it keeps the chunk under the car and the next one, and
/// drops the oldest chunk once more than two stand. All chunks lie on the +z axis.
/// </summary>
public sealed class ChunkGenerator : Component
{
    public const float CHUNK_SIZE = 247.5f;
    private const float HalfChunk = CHUNK_SIZE / 2f;
    private const int WantedChunks = 2;
    // The engine's vector equality: squared distance below 1e-10.
    private const float SamePositionSqr = 9.9999994e-11f;

    /// <summary>The chunks that stand, oldest first. Kept across scene loads; dead entries are dropped lazily.</summary>
    public static readonly List<GameObject> activeChunks = new();

    public int chunkSlot;
    public GameObject chunkPrefab = null!;
    public GameObject initialEnv = null!;
    public Transform player = null!;
    /// <summary>Puts the stored theme on the sky when the road starts; the menu's controller gives it.</summary>
    public Action? applyTheme;

    protected override void Start()
    {
        applyTheme?.Invoke();
        InvokeRepeating(SlowUpdate, 0f, 0.1f);
        Destroy(initialEnv);
    }

    public void SlowUpdate()
    {
        // The slot changes 10 units before the car reaches the middle between two chunk origins.
        chunkSlot = (int)((player.position.Z + HalfChunk - 10f) / CHUNK_SIZE);
        var first = chunkSlot * CHUNK_SIZE;
        for (var i = 0; i < WantedChunks; i++)
        {
            var pos = new Vector3(0, 0, first + i * CHUNK_SIZE);
            if (ContainsGameObjectWithPosition(pos)) continue;
            activeChunks.Add(Instantiate(chunkPrefab, pos, Quaternion.Identity));
            if (activeChunks.Count > WantedChunks)
            {
                Destroy(activeChunks[0]);
                activeChunks.RemoveAt(0);
            }
        }
    }

    public static bool ContainsGameObjectWithPosition(Vector3 pos)
    {
        activeChunks.RemoveAll(static c => !c.Alive());
        foreach (var chunk in activeChunks)
            if (Vector3.DistanceSquared(chunk.transform.position, pos) < SamePositionSqr) return true;
        return false;
    }
}
