/*
 * Puts the car at chosen places along z and checks which road chunks stand there. Chunks lie 247.5
 * units apart and two are kept, the one of the car's slot and the next. The list under test is the
 * static ChunkGenerator.activeChunks, which can hold destroyed chunks, so LivePositions leaves
 * those out. Tests that move the car to another slot call SlowUpdate themselves and step the host
 * before looking at what is alive.
 */
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Tests.Driving;

public class ChunkGeneratorTests
{
    private static List<GameObject> Chunks => ChunkGenerator.activeChunks;

    private static float[] LivePositions() =>
        Chunks.Where(c => c.Alive()).Select(c => c.transform.position.Z).ToArray();

    private static DrivingWorld CarAt(float z)
    {
        // The first chunks are laid while the world is built, before the car is moved here, so a
        // place in another slot needs a further SlowUpdate.
        var w = new DrivingWorld(generators: true);
        w.Car.transform.position = new Vector3(-1.25f, 0, z);
        return w;
    }

    [Fact]
    public void The_first_update_lays_the_chunk_under_the_car_and_the_next_one()
    {
        var w = CarAt(0f);
        Assert.Equal([0f, 247.5f], LivePositions());
        Assert.False(w.Chunks.initialEnv.Alive());
    }

    /// <summary>
    /// Slot n begins at 247.5 x n - 113.75, which gives 133.75 for slot 1 and 381.25 for slot 2.
    /// </summary>
    [Theory]
    [InlineData(133.74f, 0, new[] { 0f, 247.5f })]
    [InlineData(133.75f, 1, new[] { 247.5f, 495f })] // the worked example: the chunk at 0 goes
    [InlineData(381.25f, 2, new[] { 495f, 742.5f })]
    public void The_slot_turns_ten_units_before_the_middle_between_two_chunks(float z, int slot, float[] expected)
    {
        var w = CarAt(0f);
        var first = Chunks[0];
        w.Car.transform.position = new Vector3(0, 0, z);
        w.Chunks.SlowUpdate();
        w.Host.Step();

        Assert.Equal(slot, w.Chunks.chunkSlot);
        Assert.Equal(expected, LivePositions());
        Assert.Equal(slot == 0, first.Alive());
    }

    [Fact]
    public void A_car_that_stands_still_keeps_its_two_chunks()
    {
        var w = CarAt(50f);
        var before = Chunks.ToArray();
        // The object count also catches a chunk that is laid and dropped from the list but left in
        // the scene.
        var objects = Runtime.Current.ObjectCount;
        w.Host.RunFor(2f);
        Assert.Equal(before, Chunks);
        Assert.Equal(objects, Runtime.Current.ObjectCount);
    }

    [Theory]
    [InlineData(1e-6f, true)] // within the vector equality: the chunk counts as there
    [InlineData(1e-4f, false)] // outside it: a new chunk is laid and the oldest goes
    public void A_chunk_already_at_a_wanted_place_is_not_laid_twice(float nudge, bool kept)
    {
        var w = CarAt(0f);
        var first = Chunks[0];
        first.transform.position = new Vector3(0, 0, nudge);
        w.Chunks.SlowUpdate();
        // Looks at the list and not at Alive, because no frame is stepped after the update.
        Assert.Equal(kept, Chunks.Contains(first));
        Assert.Equal(2, Chunks.Count);
    }

    [Fact]
    public void Jumping_back_from_the_wrap_replaces_both_chunks_in_one_update()
    {
        // This is slot 121, and 121 x 247.5 = 29947.5.
        var w = CarAt(30000f);
        w.Chunks.SlowUpdate();
        w.Host.Step();
        var far = Chunks.ToArray();
        Assert.Equal([29947.5f, 30195f], LivePositions());

        w.Car.transform.position = Vector3.Zero;
        w.Chunks.SlowUpdate();
        w.Host.Step();
        Assert.Equal([0f, 247.5f], LivePositions());
        Assert.All(far, c => Assert.False(c.Alive()));
    }

    [Fact]
    public void A_reload_drops_the_dead_chunks_of_the_old_scene()
    {
        var w = CarAt(600f);
        w.Chunks.SlowUpdate();
        w.Host.Step();
        var old = Chunks.ToArray();

        SceneManager.LoadScene(0);
        w.Host.Step(2);

        Assert.All(old, c => Assert.False(c.Alive()));
        // LivePositions would hide dead entries left in the static list; the plain count does not.
        Assert.Equal(2, Chunks.Count);
        Assert.Equal([0f, 247.5f], LivePositions());
    }
}
