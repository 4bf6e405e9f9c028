/*
 * Assembles one car as a tree of template parts under a single root. Build fetches the CarDesign
 * for the number, turns its fractions into lengths and heights, and passes the shared levels
 * (underside, body top, cabin position) to the Add methods, which attach boxes and cylinders
 * through CarParts. The parts are placed by arithmetic alone, so a changed thickness or offset in
 * one method can open a gap or bury a part placed by another. No randomness is used here; the
 * variety comes from the design.
 */
namespace EndlessDrive.Game.Scenes;

/// <summary>
/// A low-poly car model: body, glass cabin with pillars and roof, wheels with rims, lights, bumpers
/// and the extras of its design. The origin is the centre of its footprint on the ground, the nose
/// points along +z. Models carry no colliders: the objects that show them do.
/// </summary>
public static class CarModel
{
    private static readonly Color Tyre = Color.Hex("#1C1C1F");
    private static readonly Color Trim = Color.Hex("#2B2D33");
    private static readonly Color HeadLight = Color.Hex("#FFF4D6");
    private static readonly Color TailLight = Color.Hex("#FF2A2A");

    public static GameObject Build(int carNumber)
    {
        var d = CarDesign.For(carNumber);
        var car = CarParts.Group(null, "Car " + carNumber);
        float w = d.Width, l = d.Length, bottom = d.Clearance, top = d.Clearance + d.BodyHeight;

        CarParts.Box(car, "Body", new Vector3(0, bottom + d.BodyHeight / 2, 0), new Vector3(w, d.BodyHeight, l), d.Paint);
        var cabinLength = d.CabinLength * l;
        // Keeps the cabin within the body's length. Example: length 4, cabin fraction 0.62 and
        // shift -0.2 give a cabin 2.48 long and a wanted centre of -0.8; the limit is (4 - 2.48) /
        // 2 = 0.76, so the centre becomes -0.76 and the cabin's back ends at -2, level with the
        // body's rear.
        var cabinZ = Math.Clamp(d.CabinShift * l, -(l - cabinLength) / 2, (l - cabinLength) / 2);
        AddCabin(car, d, top, cabinLength, cabinZ);
        AddWheels(car, d);
        AddFrontAndBack(car, d, bottom);
        // The bed fills the space behind the cabin, so it needs the clamped cabin position, not
        // the raw shift.
        if (d.Style == CarStyle.Pickup) AddBed(car, d, top, cabinZ - cabinLength / 2);
        AddExtras(car, d, top, cabinLength, cabinZ);
        return car;
    }

    private static void AddCabin(GameObject car, CarDesign d, float top, float length, float z)
    {
        var width = d.Width * 0.84f;
        var h = d.CabinHeight;
        CarParts.Box(car, "Cabin", new Vector3(0, top + h / 2, z), new Vector3(width, h, length), d.Glass);
        // One pillar per corner. Its centre is set in by slightly less than half its thickness
        // (0.03 against 0.04, 0.04 against 0.05), so it stands 0.01 proud of the glass on both
        // outer faces instead of sharing a plane with them.
        foreach (var sx in Sides)
            foreach (var sz in Sides)
                CarParts.Box(car, "Pillar", new Vector3(sx * (width / 2 - 0.03f), top + h / 2, z + sz * (length / 2 - 0.04f)),
                    new Vector3(0.08f, h, 0.1f), d.Roof);
        // The slab is 0.07 thick and centred 0.035 above the cabin, so it rests on the glass.
        // AddExtras repeats the 0.07 in roofTop; change both together.
        CarParts.Box(car, "Roof", new Vector3(0, top + h + 0.035f, z), new Vector3(d.Width * 0.86f, 0.07f, length + 0.04f), d.Roof);
    }

    private static void AddWheels(GameObject car, CarDesign d)
    {
        // Puts the tyre's outer face 0.03 beyond the body side, where it stays visible.
        var x = d.Width / 2 - d.WheelWidth / 2 + 0.03f;
        var z = d.Length / 2 - d.WheelDiameter * 0.8f;
        foreach (var sx in Sides)
            foreach (var sz in Sides)
            {
                // A centre height of half the diameter makes the tyre touch the ground at y = 0,
                // whatever the clearance.
                var at = new Vector3(sx * x, d.WheelDiameter / 2, sz * z);
                CarParts.CrossCylinder(car, "Wheel", at, d.WheelDiameter, d.WheelWidth, Tyre);
                // Shares the tyre's centre but is 0.04 wider, so it shows 0.02 on each face rather
                // than being hidden inside.
                CarParts.CrossCylinder(car, "Rim", at, d.WheelDiameter * 0.55f, d.WheelWidth + 0.04f, d.Rims);
            }
    }

    private static void AddFrontAndBack(GameObject car, CarDesign d, float bottom)
    {
        float w = d.Width, half = d.Length / 2, lightY = bottom + d.BodyHeight * 0.68f;
        foreach (var sx in Sides)
        {
            // The lamp's centre is 0.14 of the width in from the side and the lamp is 0.18 wide,
            // so its outer edge stops 0.05 of the width short of the corner.
            var x = sx * (w / 2 - w * 0.14f);
            CarParts.Box(car, "Headlight", new Vector3(x, lightY, half), new Vector3(w * 0.18f, 0.1f, 0.04f), HeadLight, emissive: true);
            CarParts.Box(car, "Taillight", new Vector3(x, lightY, -half), new Vector3(w * 0.18f, 0.09f, 0.04f), TailLight, emissive: true);
        }
        CarParts.Box(car, "Grille", new Vector3(0, bottom + d.BodyHeight * 0.4f, half), new Vector3(w * 0.34f, d.BodyHeight * 0.28f, 0.04f), Trim);
        CarParts.Box(car, "Front Bumper", new Vector3(0, bottom + 0.08f, half), new Vector3(w * 1.01f, 0.16f, 0.14f), Trim);
        CarParts.Box(car, "Rear Bumper", new Vector3(0, bottom + 0.08f, -half), new Vector3(w * 1.01f, 0.16f, 0.14f), Trim);
    }

    private static void AddBed(GameObject car, CarDesign d, float top, float cabinBack)
    {
        var back = -d.Length / 2;
        // For a pickup of length 4 with the cabin's back at -0.2, the bed runs from -2 to -0.2 and
        // is 1.8 long.
        var bedLength = cabinBack - back;
        foreach (var sx in Sides)
            CarParts.Box(car, "Bed Side", new Vector3(sx * (d.Width / 2 - 0.04f), top + 0.11f, back + bedLength / 2),
                new Vector3(0.08f, 0.22f, bedLength), d.Paint);
        CarParts.Box(car, "Tailgate", new Vector3(0, top + 0.11f, back + 0.04f), new Vector3(d.Width, 0.22f, 0.08f), d.Paint);
    }

    private static void AddExtras(GameObject car, CarDesign d, float top, float cabinLength, float cabinZ)
    {
        float w = d.Width, half = d.Length / 2, roofTop = top + d.CabinHeight + 0.07f;
        if (d.Spoiler)
        {
            foreach (var sx in Sides)
                CarParts.Box(car, "Spoiler Post", new Vector3(sx * w * 0.3f, top + 0.1f, -half + 0.25f), new Vector3(0.06f, 0.2f, 0.08f), Trim);
            CarParts.Box(car, "Spoiler", new Vector3(0, top + 0.22f, -half + 0.22f), new Vector3(w * 0.92f, 0.05f, 0.3f), d.Paint.Scale(0.85f));
        }
        if (d.Stripes)
        {
            // The distance from the cabin's front to the nose; the clamp in Build keeps it from
            // going negative. The hood stripe is centred on this stretch, and both stripes are
            // raised by half their 0.012 thickness to lie on the surface.
            var hoodLength = half - (cabinZ + cabinLength / 2);
            foreach (var sx in Sides)
            {
                var x = sx * 0.13f;
                CarParts.Box(car, "Stripe", new Vector3(x, top + 0.006f, half - hoodLength / 2), new Vector3(0.16f, 0.012f, hoodLength), d.StripeColor);
                CarParts.Box(car, "Stripe", new Vector3(x, roofTop + 0.006f, cabinZ), new Vector3(0.16f, 0.012f, cabinLength + 0.04f), d.StripeColor);
            }
        }
        if (d.SideStripe)
            foreach (var sx in Sides)
                CarParts.Box(car, "Side Stripe", new Vector3(sx * (w / 2 + 0.006f), d.Clearance + d.BodyHeight * 0.55f, 0),
                    new Vector3(0.012f, 0.08f, d.Length * 0.8f), d.StripeColor);
        if (d.RoofRack)
        {
            foreach (var sx in Sides)
                CarParts.Box(car, "Rack Rail", new Vector3(sx * w * 0.32f, roofTop + 0.03f, cabinZ), new Vector3(0.05f, 0.06f, cabinLength * 0.9f), Trim);
            CarParts.Box(car, "Roof Box", new Vector3(0, roofTop + 0.12f, cabinZ), new Vector3(w * 0.5f, 0.16f, cabinLength * 0.6f), Trim);
        }
        if (d.Exhausts)
            foreach (var sx in Sides)
                CarParts.LengthCylinder(car, "Exhaust", new Vector3(sx * w * 0.25f, d.Clearance + 0.1f, -half - 0.06f), 0.09f, 0.2f, Color.Hex("#8E939B"));
        if (d.HoodScoop)
            CarParts.Box(car, "Hood Scoop", new Vector3(0, top + 0.05f, half * 0.45f), new Vector3(w * 0.3f, 0.1f, d.Length * 0.14f), Trim);
    }

    /// <summary>
    /// Signs for mirrored parts: left and right along x, and also rear and front along z where the
    /// loops are nested.
    /// </summary>
    private static readonly float[] Sides = [-1f, 1f];
}
