/*
 * Checks the shape of a road chunk: its pieces fit the chunk length, the ground has no holes, and
 * the varied scenery keeps off the road. Chunks are built with RoadChunk.Build, and BoundsOf turns
 * each mesh into a world box that can be compared with limits. Layout lists where the scenery of a
 * copy stands, so copies can be compared. Each test creates a HeadlessHost before it builds
 * anything.
 */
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
            // The three bits of i choose the corner of a unit cube: i = 5, binary 101, gives (0.5,
            // -0.5, 0.5). Moving all eight corners also covers turned shapes, whose box then
            // becomes larger than the shape itself.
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

        // Shapes whose names begin with Far are left out, since they may reach past the chunk's
        // ends. The small tolerance absorbs rounding in the matrices.
        foreach (var s in shapes.Where(s => !s.gameObject.name.StartsWith("Far", StringComparison.Ordinal)))
        {
            var (min, max) = BoundsOf(s);
            Assert.True(min.Z >= -half - 1e-3f && max.Z <= half + 1e-3f, s.gameObject.name);
        }
        var (roadMin, roadMax) = BoundsOf(shapes.Single(s => s.gameObject.name == "Asphalt"));
        Assert.Equal(ChunkGenerator.CHUNK_SIZE, roadMax.Z - roadMin.Z, 0.001f);
        // The limits apply to the car's centre, so half the collider's width is added on each
        // side. Widening the limits or the car without widening the road breaks this.
        Assert.True(roadMin.X <= MyCar.LEFT_LIMIT - DrivingCar.ColliderSize.X / 2);
        Assert.True(roadMax.X >= MyCar.RIGHT_LIMIT + DrivingCar.ColliderSize.X / 2);
    }

    private static readonly string[] Ground = ["Asphalt", "Kerb", "Shoulder", RoadChunk.GrassName, "Far Ground"];

    [Fact]
    public void The_ground_beside_and_under_the_road_has_no_hole_and_lies_in_one_layer_but_at_its_seams()
    {
        _ = new HeadlessHost();
        var chunk = RoadChunk.Build("Chunk");
        var shapes = new List<MeshShape>();
        chunk.GetComponentsInChildren(shapes);
        // A new kind of ground piece must be added to Ground, or the area it covers is reported as
        // a hole.
        var ground = shapes.Where(s => Ground.Contains(s.gameObject.name)).Select(BoundsOf).ToList();
        const float half = ChunkGenerator.CHUNK_SIZE / 2;

        int points = 0, twice = 0;
        // The samples are 2.5 apart along the road and 0.5 across it. The comparisons below are
        // strict, so a point exactly on the edge between two pieces would belong to neither and
        // count as a hole; the odd start values shift the grid off round numbers. Height is not
        // compared.
        for (var z = -half + 0.3f; z < half; z += 2.5f)
            for (var x = RoadChunk.CenterX - 299.75f; x < RoadChunk.CenterX + 300f; x += 0.5f)
            {
                var layers = ground.Count(b => x > b.Min.X && x < b.Max.X && z > b.Min.Z && z < b.Max.Z);
                Assert.True(layers >= 1, $"a hole in the ground at x {x}, z {z}");
                Assert.True(layers <= 2, $"{layers} layers of ground at x {x}, z {z}");
                points++;
                if (layers == 2) twice++;
            }
        // Only where one layer tucks under its neighbour's edge, so no seam opens between them.
        Assert.True(twice < points * 0.05, $"{twice} of {points} points have two layers of ground");
    }

    private static readonly string[] Varied = [RoadScenery.TreeName, RoadScenery.RockName, RoadScenery.HouseName];

    /// <summary>Where each tree, rock and house of a chunk copy stands (inactive ones as NaN), after its first frame.</summary>
    private static List<Vector3> Layout(GameObject chunk)
    {
        var layout = new List<Vector3>();
        for (var i = 0; i < chunk.transform.childCount; i++)
        {
            var child = chunk.transform.GetChild(i);
            // Local positions leave out where the chunk itself stands, so copies at different
            // places can be compared. A hidden child still takes its place in the list, which
            // keeps the entries of two copies in step.
            if (Varied.Contains(child.gameObject.name)) layout.Add(child.gameObject.activeSelf ? child.localPosition : new Vector3(float.NaN));
        }
        return layout;
    }

    [Fact]
    public void Every_copy_of_a_chunk_gets_its_own_roadside_the_same_each_time_its_place_comes_round()
    {
        var host = new HeadlessHost(seed: 5);
        var template = RoadChunk.Build("Chunk").AsTemplate();
        // The generator is seeded again after the template is built, so the first number drawn
        // from here on is known.
        Rng.InitState(5);

        var first = EngineObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var second = EngineObject.Instantiate(template, new Vector3(0, 0, ChunkGenerator.CHUNK_SIZE), Quaternion.Identity);
        // This copy shares its place with the second one, so both must get the same layout, while
        // the copy at 0 gets another.
        var again = EngineObject.Instantiate(template, new Vector3(0, 0, ChunkGenerator.CHUNK_SIZE), Quaternion.Identity);
        // The scenery is arranged in a copy's first frame, so the layouts can't be compared before
        // this step.
        host.Step();

        Assert.NotEqual(Layout(first), Layout(second));
        Assert.Equal(Layout(second), Layout(again));
        Assert.NotEqual(Layout(template), Layout(first));
        // The obstacles' random numbers are not touched by the scenery: the next one is still the first.
        var next = Rng.Range(0, 1_000_000);
        // Seeding again and drawing once gives the first number of the sequence. If the scenery
        // had drawn from the shared generator, the number taken before would be a later one.
        Rng.InitState(5);
        Assert.Equal(Rng.Range(0, 1_000_000), next);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-3)]
    [InlineData(17)]
    [InlineData(4000)]
    public void Varied_scenery_stays_off_the_road_and_inside_the_chunk(int seed)
    {
        _ = new HeadlessHost();
        var chunk = RoadChunk.Build("Chunk");

        chunk.GetComponent<RoadsideVariety>()!.Vary(seed);

        var shapes = new List<MeshShape>();
        chunk.GetComponentsInChildren(shapes);
        const float half = ChunkGenerator.CHUNK_SIZE / 2;
        var kerbOuter = RoadChunk.Width / 2 + 2.5f + 0.4f;
        // The names belong to the parents; the meshes are the parts below them, such as those that
        // make up a tree.
        foreach (var s in shapes.Where(s => Varied.Contains(s.transform.parent!.gameObject.name)))
        {
            var (min, max) = BoundsOf(s);
            var name = s.transform.parent!.gameObject.name + "/" + s.gameObject.name;
            Assert.True(min.Z >= -half && max.Z <= half, $"{name} reaches past the chunk's ends: {min.Z}..{max.Z}");
            // This is the gap between the road's middle and the nearer side of the shape. A shape
            // that lies across the middle gets a value of zero or less and so fails too.
            var nearest = min.X > RoadChunk.CenterX ? min.X - RoadChunk.CenterX : RoadChunk.CenterX - max.X;
            Assert.True(nearest >= kerbOuter, $"{name} comes within {nearest} of the road's middle");
        }
    }
}
