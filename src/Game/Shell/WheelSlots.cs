namespace EndlessDrive.Game.Shell;

public enum WheelPrizeKind { Nothing, Coins, RandomCar }

public readonly record struct WheelPrize(WheelPrizeKind Kind, int Coins, string Message);

/// <summary>
/// The wheel of fortune's eight slots: where they sit, which one a final angle lands on, and what each
/// pays. The wheel graphic is drawn from the same table, so the drawn slot under the pointer is the prize.
/// </summary>
public static class WheelSlots
{
    /// <summary>Slot angles in degrees; the fourth is 157.45, which makes slots 2 and 4 a hair narrower and wider.</summary>
    public static readonly float[] Angles = [22.5f, 67.5f, 112.5f, 157.45f, 202.5f, 247.5f, 292.5f, 337.5f];

    private const string Nothing = "You've won nothing.";
    private const string Car = "You've received a random car. check your inventory.";

    public static readonly WheelPrize[] Prizes =
    [
        new(WheelPrizeKind.Nothing, 0, Nothing),
        new(WheelPrizeKind.Coins, 100, "You've received 100 coins."),
        new(WheelPrizeKind.Coins, 25, "You've received 25 coins."),
        new(WheelPrizeKind.RandomCar, 0, Car),
        new(WheelPrizeKind.Coins, 421, "You've received 421 coins."),
        new(WheelPrizeKind.Nothing, 0, Nothing),
        new(WheelPrizeKind.RandomCar, 0, Car),
        new(WheelPrizeKind.Coins, 69, "You've received 69 coins."),
    ];

    /// <summary>The slot nearest the final z angle θ (0 ≤ θ &lt; 360); a tie goes to the lower slot; no wrap-around.</summary>
    public static int NearestSlot(float theta)
    {
        var nearest = 0;
        var best = float.MaxValue;
        for (var i = 0; i < Angles.Length; i++)
        {
            var d = MathF.Abs(theta + 22.5f - Angles[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }

    /// <summary>
    /// The range of final angles that lands on a slot, as turned clockwise from the pointer: the wheel
    /// turns clockwise, so a slot drawn this far clockwise from the pointer stops under it.
    /// </summary>
    public static (float From, float To) Span(int slot)
    {
        float Mid(int i) => (Angles[i] + Angles[i + 1]) / 2f - 22.5f;
        var from = slot == 0 ? 0f : Mid(slot - 1);
        var to = slot == Angles.Length - 1 ? 360f : Mid(slot);
        return (from, to);
    }
}
