/*
 * Describes the heroes as plain data that HeroModels turns into boxes and other shapes. HeroFigure
 * builds a model for each entry of All in order and shows the first, so an entry's place is its
 * character number and reordering changes who is who. Null sleeves mean bare arms in the skin
 * colour.
 */
namespace EndlessDrive.Game.Scenes;

/// <summary>
/// Short adds nothing to the hair that each model gets; the other two add pieces to it.
/// </summary>
public enum HeroHair { Short, Ponytail, Spiky }
/// <summary>
/// With None no hat is built, so the look's hat colour goes unused.
/// </summary>
public enum HeroHat { None, Headband, Cap, Cowboy }

/// <summary>How one hero model looks: colours, build, hair and headgear.</summary>
public sealed record HeroLook(string Name, Color Skin, Color Shirt, Color? Sleeves, Color Pants, Color Shoes,
    float Bulk, HeroHair Hair, Color HairColor, HeroHat Hat, Color HatColor, bool Beard = false, bool Sunglasses = false)
{
    /// <summary>The heroes by character number: 0 is everyone's, the others are unlocked by codes.</summary>
    public static readonly HeroLook[] All =
    [
        new("Brusko", Color.Hex("#D8A27A"), Color.Hex("#22252B"), null, Color.Hex("#4A5160"), Color.Hex("#F1F1F1"),
            0.68f, HeroHair.Spiky, Color.Hex("#2B1D14"), HeroHat.Headband, Color.Hex("#E63946"), Sunglasses: true),
        new("Rookie", Color.Hex("#F1C9A5"), Color.Hex("#3F7FD9"), Color.Hex("#3F7FD9"), Color.Hex("#2F4A7A"), Color.Hex("#D7263D"),
            0.54f, HeroHair.Short, Color.Hex("#7A4B2A"), HeroHat.Cap, Color.Hex("#D7263D")),
        new("Rita", Color.Hex("#8D5A3B"), Color.Hex("#2EC4B6"), null, Color.Hex("#2B2D42"), Color.Hex("#FF5D8F"),
            0.5f, HeroHair.Ponytail, Color.Hex("#F2C14E"), HeroHat.None, Color.Clear),
        new("Tex", Color.Hex("#E8B896"), Color.Hex("#B5651D"), Color.Hex("#F2F2F2"), Color.Hex("#5A3E2B"), Color.Hex("#3B2A1E"),
            0.6f, HeroHair.Short, Color.Hex("#6B4226"), HeroHat.Cowboy, Color.Hex("#8B5A2B"), Beard: true),
    ];
}
