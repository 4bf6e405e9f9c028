using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Game.Tests.Driving;

public class RoadChunkTests
{
    private static (Vector3 Min, Vector3 Max) BoundsOf(MeshShape m)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            var p = Vector3.Transform(corner, m.WorldMatrix);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    [Fact]
    public void Chunks_laid_end_to_end_meet_without_overlap_and_the_road_holds_the_car()
    {
        _ = new HeadlessHost();
        var chunk = RoadChunk.Build("Chunk");
        var shapes = new List<MeshShape>();
        chunk.GetComponentsInChildren(shapes);
        const float half = ChunkGenerator.CHUNK_SIZE / 2;

        foreach (var s in shapes.Where(s => !s.gameObject.name.StartsWith("Far", StringComparison.Ordinal)))
        {
            var (min, max) = BoundsOf(s);
            Assert.True(min.Z >= -half - 1e-3f && max.Z <= half + 1e-3f, s.gameObject.name);
        }
        var (roadMin, roadMax) = BoundsOf(shapes.Single(s => s.gameObject.name == "Asphalt"));
        Assert.Equal(ChunkGenerator.CHUNK_SIZE, roadMax.Z - roadMin.Z, 0.001f);
        Assert.True(roadMin.X <= MyCar.LEFT_LIMIT - DrivingCar.ColliderSize.X / 2);
        Assert.True(roadMax.X >= MyCar.RIGHT_LIMIT + DrivingCar.ColliderSize.X / 2);
    }
}
