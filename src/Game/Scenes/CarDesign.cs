/*
 * Turns a car number into the proportions, colours and extras that CarModel builds from. For seeds
 * one generator with the number and takes its choices from it in a fixed sequence: style first,
 * then paint through PickPaint, roof, rims, and the rest in the order the initializer lists them.
 * The style steers many of the ranges and odds that follow. Nothing is kept between calls, so the
 * sequence of draws alone ties a number to its look.
 */
namespace EndlessDrive.Game.Scenes;

public enum CarStyle { Sedan, Hatchback, Coupe, Suv, Pickup, Van, Muscle }

/// <summary>
/// The look of one car number: style, proportions, colours and extras, drawn from a generator seeded
/// with the car number, so car N looks the same in every run and on every machine.
/// </summary>
public sealed record CarDesign
{
    public CarStyle Style { get; init; }
    public float Width { get; init; }
    public float Length { get; init; }
    public float BodyHeight { get; init; }
    public float Clearance { get; init; }
    public float WheelDiameter { get; init; }
    public float WheelWidth { get; init; }
    public float CabinLength { get; init; }
    public float CabinHeight { get; init; }
    /// <summary>Where the cabin's centre sits along the car, as a fraction of the length (+ is forward).</summary>
    public float CabinShift { get; init; }
    public Color Paint { get; init; }
    public Color Roof { get; init; }
    public Color Rims { get; init; }
    public Color Glass { get; init; }
    public Color StripeColor { get; init; }
    public bool Spoiler { get; init; }
    public bool Stripes { get; init; }
    public bool SideStripe { get; init; }
    public bool RoofRack { get; init; }
    public bool Exhausts { get; init; }
    public bool HoodScoop { get; init; }

    public static CarDesign For(int carNumber)
    {
        // Each draw moves the generator on, so adding, removing or reordering one shifts the
        // values drawn after it and changes existing cars. This includes the properties in the
        // initializer below, which C# evaluates from top to bottom.
        var r = new System.Random(carNumber);
        float F(float min, float max) => min + (float)r.NextDouble() * (max - min);
        bool Chance(float p) => r.NextDouble() < p;

        var style = (CarStyle)r.Next(Enum.GetValues<CarStyle>().Length);
        var tall = style is CarStyle.Suv or CarStyle.Pickup or CarStyle.Van;
        var sporty = style is CarStyle.Coupe or CarStyle.Muscle;
        var paint = PickPaint(r, F);
        // Three times in four the roof takes the body colour after one draw; otherwise a second
        // draw picks the light or the dark shade, about 12.5% each.
        var classicRoof = Chance(0.25f) ? (Chance(0.5f) ? Color.Hex("#F4F4F4") : Color.Hex("#1B1B1E")) : paint;
        var rims = r.Next(4) switch
        {
            0 => Color.Hex("#C9CED6"),
            1 => Color.Hex("#232428"),
            2 => Color.Hex("#D9B44A"),
            _ => paint.Scale(0.8f),
        };
        // CabinLength and CabinShift are fractions of Length, so 0.5 on a car 4.2 long means 2.1.
        // HoodScoop draws only for a Muscle car because && stops early; being last, it shifts no
        // other value.
        return new CarDesign
        {
            Style = style,
            Width = F(1.72f, 1.94f),
            Length = style == CarStyle.Van ? F(4.3f, 4.6f) : style == CarStyle.Hatchback ? F(3.8f, 4.1f) : F(4.0f, 4.5f),
            BodyHeight = sporty ? F(0.42f, 0.52f) : tall ? F(0.62f, 0.78f) : F(0.5f, 0.62f),
            Clearance = tall ? F(0.32f, 0.42f) : sporty ? F(0.14f, 0.2f) : F(0.2f, 0.28f),
            WheelDiameter = tall ? F(0.76f, 0.9f) : F(0.6f, 0.74f),
            WheelWidth = F(0.24f, 0.34f),
            CabinLength = style switch
            {
                CarStyle.Van => F(0.72f, 0.8f),
                CarStyle.Pickup => F(0.3f, 0.36f),
                CarStyle.Suv => F(0.56f, 0.64f),
                CarStyle.Hatchback => F(0.5f, 0.58f),
                _ => F(0.4f, 0.5f),
            },
            CabinHeight = style == CarStyle.Van ? F(0.62f, 0.72f) : sporty ? F(0.34f, 0.42f) : F(0.44f, 0.56f),
            CabinShift = style switch
            {
                CarStyle.Pickup => F(0.08f, 0.14f),
                CarStyle.Van => -F(0.08f, 0.1f),
                CarStyle.Hatchback or CarStyle.Suv => -F(0.18f, 0.22f),
                _ => -F(0.02f, 0.1f),
            },
            Paint = paint,
            Roof = classicRoof,
            Rims = rims,
            Glass = new Color(F(0.1f, 0.18f), F(0.16f, 0.24f), F(0.24f, 0.34f)),
            StripeColor = Chance(0.5f) ? Color.Hex("#F7F7F2") : Color.Hex("#161618"),
            Spoiler = Chance(sporty ? 0.7f : style == CarStyle.Hatchback ? 0.3f : 0.12f),
            Stripes = Chance(sporty ? 0.55f : 0.2f),
            SideStripe = Chance(0.3f),
            RoofRack = Chance(tall ? 0.5f : 0.1f),
            Exhausts = Chance(sporty ? 0.8f : 0.2f),
            HoodScoop = style == CarStyle.Muscle && Chance(0.7f),
        };
    }

    /// <summary>
    /// Draws from the caller's generator, so it is part of the same sequence: one draw picks the
    /// case, then a fixed shade takes one more for brightness and the Hsv case takes three. Five of
    /// the eight cases are Hsv.
    /// </summary>
    private static Color PickPaint(System.Random r, Func<float, float, float> f)
    {
        // Mostly lively colours, with the odd classic white, black or silver.
        return r.Next(8) switch
        {
            0 => Color.Hex("#ECEDEF").Scale(f(0.92f, 1f)),
            1 => Color.Hex("#26272B").Scale(f(0.9f, 1.2f)),
            2 => Color.Hex("#A9AFB8").Scale(f(0.9f, 1.05f)),
            _ => Color.Hsv(f(0f, 1f), f(0.55f, 0.9f), f(0.62f, 0.95f)),
        };
    }
}
