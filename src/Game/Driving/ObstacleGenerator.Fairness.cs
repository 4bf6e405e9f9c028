namespace EndlessDrive.Game.Driving;

public sealed partial class ObstacleGenerator
{
    /// <summary>
    /// Removes a barrier when a traffic car would reach its spot at about the time the player does:
    /// the two together could leave no way through.
    /// </summary>
    public void CheckForImpossibleSituation()
    {
        EnsureCar();
        CleanLists();
        for (var bi = 0; bi < activeBarriers.Count; bi++)
        {
            var barrier = activeBarriers[bi];
            foreach (var npc in activeNPCs)
            {
                var b = barrier.transform.position.Z;
                var n = npc.transform.position.Z;
                var s = npc.speed;
                var c = player.position.Z;
                var v = CarSpeed;
                if (c > b) break;
                if (n > b) continue;
                var playerTime = (b - c) / v;
                var npcTime = (b - n) / s;
                var tolerance = Math.Clamp(car.finalAccelerationMulti * 0.55f, 0.55f, 1.5f);
                // Destroyed at the end of the frame; it stays listed until the next clean-up.
                if (MathF.Abs(playerTime - npcTime) < tolerance) Destroy(barrier);
            }
        }
    }

    public void CleanLists()
    {
        for (var i = activeNPCs.Count - 1; i >= 0; i--)
            if (!activeNPCs[i].Alive()) activeNPCs.RemoveAt(i);
        for (var i = activeBarriers.Count - 1; i >= 0; i--)
            if (!activeBarriers[i].Alive()) activeBarriers.RemoveAt(i);
    }
}
