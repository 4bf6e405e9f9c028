using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Scenes;

/// <summary>The object that carries the road and obstacle generators, with their templates.</summary>
public static class RoadGenerators
{
    public static GameObject Build(MainSceneContext ctx)
    {
        var go = new GameObject("Generators");
        var chunks = go.AddComponent<ChunkGenerator>();
        chunks.chuckPrefab = RoadChunk.Build("Road Chunk").AsTemplate();
        // The road that stands before the first chunks are laid, under the car's start.
        chunks.initialEnv = RoadChunk.Build("Initial Environment");
        chunks.player = ctx.MyCarObject!.transform;

        var obstacles = go.AddComponent<ObstacleGenerator>();
        obstacles.npcPrefab = TrafficCar.Build();
        obstacles.barrierPrefab = RoadBarrier.Build();
        obstacles.coinsPrefab = CoinLines.Straight();
        obstacles.roundedCoinsPrefab = CoinLines.Curved();
        ctx.Generators = go;
        return go;
    }
}
