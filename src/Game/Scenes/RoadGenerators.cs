using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Scenes;

/// <summary>The object that carries the road and obstacle generators, with their templates.</summary>
public static class RoadGenerators
{
    public static GameObject Build(MainSceneContext ctx)
    {
        var go = new GameObject("Generators");
        var chunks = go.AddComponent<ChunkGenerator>();
        // Spawned things reuse their copies, made ahead for as many as stand at once, so that the
        // drive allocates nothing: two chunks, the one replacing them and one resting after it was
        // taken back; barriers live 15 s and traffic 10 s, at most one of each per 2.5 to 4 s cycle.
        // With fewer, the pool runs dry some minutes into a run and a whole copy is made mid-drive.
        chunks.chunkPrefab = RoadChunk.Build("Road Chunk").AsTemplate().ReuseCopies(4);
        // The road that stands before the first chunks are laid, under the car's start.
        chunks.initialEnv = RoadChunk.Build("Initial Environment");
        chunks.player = ctx.MyCarObject!.transform;

        var obstacles = go.AddComponent<ObstacleGenerator>();
        obstacles.npcPrefab = TrafficCar.Build().ReuseCopies(5);
        obstacles.barrierPrefab = RoadBarrier.Build().ReuseCopies(6);
        // A line lives 10 s and a half-cycle lasts at least 1.25 s, so at most eight lines stand at once,
        // all of one kind at worst.
        obstacles.coinsPrefab = CoinLines.Straight().ReuseCopies(8);
        obstacles.roundedCoinsPrefab = CoinLines.Curved().ReuseCopies(8);
        // The traffic cars' models come from the car catalogue; two cars of one model now and then drive at once.
        foreach (var model in ctx.AllCars) model.ReuseCopies(2);
        ctx.Generators = go;
        return go;
    }
}
