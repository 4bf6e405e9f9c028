namespace EndlessDrive.Game.Driving;

public sealed partial class ObstacleGenerator
{
    // Coin lines: laid only above this speed, this far ahead plus the distance of 2 to 3 seconds at the
    // car's speed, 0.9 above the road, gone after this long; the coins stand a tenth of the speed apart.
    private const float CoinMinSpeed = 10f, CoinLead = 50f, CoinLeadSecondsMin = 2f, CoinLeadSecondsMax = 3f;
    private const float CoinHeight = 0.9f, CoinLineLifetime = 10f, CoinGapSpeedDivisor = 10f;

    public void GenerateCoinLine()
    {
        EnsureCar();
        var x = RoadRandom.Range(MyCar.LEFT_LIMIT, MyCar.RIGHT_LIMIT);
        var pattern = RoadRandom.Range(1, 6);
        var (template, lineX, turn, mirrored) = pattern switch
        {
            1 => (coinsPrefab, x, 0f, false),
            2 => (coinsPrefab, -4f, 30f, false),
            3 => (coinsPrefab, 1.5f, -30f, false),
            4 => (roundedCoinsPrefab, -3.5f, 0f, false),
            _ => (roundedCoinsPrefab, 1f, 0f, true),
        };
        var v = CarSpeed;
        if (v <= CoinMinSpeed) return;

        var r = RoadRandom.Range(CoinLeadSecondsMin, CoinLeadSecondsMax);
        var p = player.position;
        var line = Instantiate(template, new Vector3(lineX, p.Y + CoinHeight, p.Z + CoinLead + v * r), Euler.Yaw(turn));
        if (mirrored)
        {
            var s = line.transform.localScale;
            line.transform.localScale = new Vector3(-s.X, s.Y, s.Z);
        }

        // Faster cars cover more road between two coins, so the coins stand further apart.
        var gap = CarSpeed / CoinGapSpeedDivisor;
        for (var i = 0; i < line.transform.childCount; i++)
        {
            var coin = line.transform.GetChild(i);
            var c = coin.position;
            coin.position = new Vector3(c.X, c.Y, c.Z + gap * i);
        }
        Destroy(line, CoinLineLifetime);
    }
}
