using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The hero of the menu: a root placed beside the car, whose first child carries the hero's
/// animator and holds one model per character (exactly one shown), plus a soft shadow.
/// </summary>
public static class HeroFigure
{
    public static GameObject Build(out GameObject[] characters)
    {
        var hero = new GameObject("Brusko");
        hero.transform.position = MenuPlaces.HeroSpot;
        hero.transform.rotation = Euler.Yaw(MenuPlaces.HeroYaw);
        var rig = Shapes.Group(hero.transform, "Hero Rig");
        var animator = rig.AddComponent<HeroAnimator>();
        characters = new GameObject[HeroLook.All.Length];
        for (var i = 0; i < characters.Length; i++)
        {
            characters[i] = HeroModels.Build(rig.transform, HeroLook.All[i]);
            characters[i].SetActive(i == 0);
        }
        animator.shadow = Shapes.Part(hero.transform, "Shadow", Shape.Cylinder, new Vector3(0, 0.045f, 0), new Vector3(0.9f, 0.01f, 0.7f),
            new Color(0.08f, 0.08f, 0.1f)).transform;
        return hero;
    }
}
