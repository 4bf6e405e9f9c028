namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// Streaks rushing out from the vanishing point toward the edges of the screen once the player's car
/// goes fast: none below 150, full from 260. The speed is measured from the car's own movement, so
/// a jump (the road's origin moving back) or a paused game shows none.
/// </summary>
internal sealed class SpeedStreaks
{
    public const float From = 150f, Full = 260f;
    private const int Count = 44;

    private Vector3 last;
    private bool known;

    /// <summary>The car's speed along the road from the last frame, in units per second; 0 when unknown.</summary>
    public float Speed { get; private set; }

    public void Follow(Transform? player, float deltaSeconds)
    {
        if (player == null || deltaSeconds <= 0f)
        {
            known = player != null && known;
            if (player == null) Speed = 0f;
            return;
        }
        var now = player.position;
        var speed = known ? (now.Z - last.Z) / deltaSeconds : 0f;
        // Faster than any car is a jump of the road's origin, not speed.
        Speed = speed is >= 0f and < 600f ? speed : 0f;
        last = now;
        known = true;
    }

    /// <summary>How strongly the streaks show at <paramref name="speed"/>: 0 up to 150, rising to 1 at 260.</summary>
    public static float Strength(float speed) => Math.Clamp((speed - From) / (Full - From), 0f, 1f);

    public void Draw(int width, int height, float horizonY, float time)
    {
        var strength = Strength(Speed);
        if (strength <= 0f) return;
        var center = new Vector2(width * 0.5f, Math.Clamp(horizonY, height * 0.3f, height * 0.6f));
        var reach = MathF.Sqrt(width * width + height * height) * 0.6f;
        for (var i = 0; i < Count; i++)
        {
            var angle = SkyBackdrop.Hash(i, 11) * MathF.Tau;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var phase = (time * (1.6f + 1.4f * SkyBackdrop.Hash(i, 12)) + SkyBackdrop.Hash(i, 13)) % 1f;
            // Streaks keep to the outer part of the screen, clear of the road ahead.
            var start = reach * (0.45f + 0.5f * phase);
            var length = reach * (0.08f + 0.14f * strength) * (0.6f + 0.4f * SkyBackdrop.Hash(i, 14));
            var alpha = (int)(190 * strength * MathF.Sin(phase * MathF.PI));
            FlatDraw.Line(center + direction * start, center + direction * (start + length), 2f + 2.5f * strength, new RlColor(250, 252, 255, alpha));
        }
    }
}
