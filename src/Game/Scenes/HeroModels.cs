/*
 * Turns a HeroLook into a tree of simple shapes under one root. Build makes the limbs on their
 * joint groups, then the torso, and passes a neck group to BuildHead, which adds the face and
 * calls BuildHair and BuildHat. Positions are relative to the nearest joint, so moving a joint
 * carries its pieces along. Heights are chosen to meet: legs, torso and head stack from 0 to about
 * 1.9.
 */
namespace EndlessDrive.Game.Scenes;

/// <summary>
/// Low-poly hero models about 1.9 tall, standing on their origin and facing +z. Legs hang from hip
/// joints and arms from shoulder joints, so the hero's animator can swing them.
/// </summary>
public static class HeroModels
{
    private static readonly Color Dark = Color.Hex("#1A1A1F");

    public static GameObject Build(Transform parent, HeroLook look)
    {
        var root = Shapes.Group(parent, look.Name);
        foreach (var side in new[] { -1, 1 })
        {
            var suffix = side < 0 ? " L" : " R";
            // The joint is at the top of the leg, so that turning it swings the leg from the hip.
            // The shoe's underside is at 0.92 - 0.86 - 0.06 = 0, which puts the model on its
            // origin.
            var hip = Shapes.Group(root.transform, "Hip" + suffix, new Vector3(side * 0.14f, 0.92f, 0));
            Shapes.Box(hip.transform, "Leg", new Vector3(0, -0.44f, 0), new Vector3(0.22f, 0.88f, 0.24f), look.Pants);
            Shapes.Box(hip.transform, "Shoe", new Vector3(0, -0.86f, 0.05f), new Vector3(0.24f, 0.12f, 0.34f), look.Shoes);
            // Bulk is the chest's width; above 0.62 the arms get thicker too. For 0.68 the
            // shoulder sits at 0.34 + 0.1 + 0.01 = 0.45, leaving a gap of 0.01 between chest and
            // arm.
            var armWidth = look.Bulk > 0.62f ? 0.2f : 0.15f;
            var shoulder = Shapes.Group(root.transform, "Shoulder" + suffix, new Vector3(side * (look.Bulk / 2 + armWidth / 2 + 0.01f), 1.46f, 0));
            Shapes.Box(shoulder.transform, "Arm", new Vector3(0, -0.3f, 0), new Vector3(armWidth, 0.6f, armWidth + 0.02f), look.Sleeves ?? look.Skin);
            Shapes.Part(shoulder.transform, "Hand", Shape.Sphere, new Vector3(0, -0.64f, 0), new Vector3(0.17f, 0.17f, 0.17f), look.Skin);
        }
        var torso = Shapes.Group(root.transform, "Torso", new Vector3(0, 0.9f, 0));
        Shapes.Box(torso.transform, "Chest", new Vector3(0, 0.3f, 0), new Vector3(look.Bulk, 0.62f, 0.32f), look.Shirt);
        // Narrower than the chest but 0.01 deeper, so it shows at the front and back without
        // sharing a face with it.
        Shapes.Box(torso.transform, "Belt", new Vector3(0, 0.03f, 0), new Vector3(look.Bulk * 0.94f, 0.08f, 0.33f), Dark);
        BuildHead(Shapes.Group(root.transform, "Neck", new Vector3(0, 1.52f, 0)).transform, look);
        return root;
    }

    /// <summary>
    /// The face is at z 0.16; eyes, glasses and mouth reach to 0.175 so that they stand out from
    /// it.
    /// </summary>
    private static void BuildHead(Transform neck, HeroLook look)
    {
        Shapes.Box(neck, "Head", new Vector3(0, 0.2f, 0), new Vector3(0.34f, 0.36f, 0.32f), look.Skin);
        if (look.Sunglasses) Shapes.Box(neck, "Sunglasses", new Vector3(0, 0.24f, 0.165f), new Vector3(0.3f, 0.07f, 0.02f), Dark);
        else
            foreach (var x in new[] { -0.08f, 0.08f })
                Shapes.Box(neck, "Eye", new Vector3(x, 0.24f, 0.165f), new Vector3(0.05f, 0.06f, 0.02f), Dark);
        Shapes.Box(neck, "Mouth", new Vector3(0, 0.12f, 0.165f), new Vector3(0.1f, 0.025f, 0.02f), look.Skin.Scale(0.6f));
        // Its front at z 0.18 lies before the mouth's, so a bearded hero's mouth is covered.
        if (look.Beard) Shapes.Box(neck, "Beard", new Vector3(0, 0.09f, 0.13f), new Vector3(0.35f, 0.14f, 0.1f), look.HairColor);
        BuildHair(neck, look);
        BuildHat(neck, look);
    }

    /// <summary>
    /// The top and back pieces are built for every look, even under a hat; the style only adds to
    /// them.
    /// </summary>
    private static void BuildHair(Transform neck, HeroLook look)
    {
        Shapes.Box(neck, "Hair", new Vector3(0, 0.4f, -0.01f), new Vector3(0.36f, 0.08f, 0.34f), look.HairColor);
        Shapes.Box(neck, "Hair Back", new Vector3(0, 0.28f, -0.15f), new Vector3(0.36f, 0.22f, 0.05f), look.HairColor);
        if (look.Hair == HeroHair.Ponytail)
            Shapes.Box(neck, "Ponytail", new Vector3(0, 0.22f, -0.24f), new Vector3(0.1f, 0.32f, 0.1f), look.HairColor);
        if (look.Hair == HeroHair.Spiky)
            foreach (var x in new[] { -0.1f, 0f, 0.1f })
                Shapes.Part(neck, "Spike", Shape.Cone, new Vector3(x, 0.48f, 0), new Vector3(0.1f, 0.12f, 0.1f), look.HairColor);
    }

    /// <summary>
    /// Hats go over the hair, so the headband and cap are 0.01 wider and deeper than it. Spikes are
    /// centred at 0.48, above the cap's top at 0.47, and would stick out of a cap.
    /// </summary>
    private static void BuildHat(Transform neck, HeroLook look)
    {
        switch (look.Hat)
        {
            case HeroHat.Headband:
                Shapes.Box(neck, "Headband", new Vector3(0, 0.33f, 0), new Vector3(0.37f, 0.06f, 0.35f), look.HatColor);
                break;
            case HeroHat.Cap:
                Shapes.Box(neck, "Cap", new Vector3(0, 0.42f, 0), new Vector3(0.37f, 0.1f, 0.35f), look.HatColor);
                Shapes.Box(neck, "Cap Brim", new Vector3(0, 0.38f, 0.22f), new Vector3(0.34f, 0.03f, 0.16f), look.HatColor.Scale(0.8f));
                break;
            case HeroHat.Cowboy:
                Shapes.Part(neck, "Hat Brim", Shape.Cylinder, new Vector3(0, 0.42f, 0), new Vector3(0.64f, 0.03f, 0.64f), look.HatColor);
                Shapes.Part(neck, "Hat Crown", Shape.Cylinder, new Vector3(0, 0.52f, 0), new Vector3(0.32f, 0.2f, 0.32f), look.HatColor);
                break;
        }
    }
}
