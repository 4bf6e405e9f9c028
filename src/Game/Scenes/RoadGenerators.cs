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
        // drive allocates nothing: two chunks and the one replacing them; lines live 10 s, barriers
        // 15 s, traffic 10 s, at one or two of each per 2.5 to 4 s cycle.
        chunks.chunkPrefab = RoadChunk.Build("Road Chunk").AsTemplate().ReuseCopies(3);
        // The road that stands before the first chunks are laid, under the car's start.
        chunks.initialEnv = RoadChunk.Build("Initial Environment");
        chunks.player = ctx.MyCarObject!.transform;

        var obstacles = go.AddComponent<ObstacleGenerator>();
        obstacles.npcPrefab = TrafficCar.Build().ReuseCopies(5);
        obstacles.barrierPrefab = RoadBarrier.Build().ReuseCopies(6);
        obstacles.coinsPrefab = CoinLines.Straight().ReuseCopies(6);
        obstacles.roundedCoinsPrefab = CoinLines.Curved().ReuseCopies(4);
        // The traffic cars' models come from the car catalogue.
        foreach (var model in ctx.AllCars) model.ReuseCopies(1);
        ctx.Generators = go;
        return go;
    }
}
