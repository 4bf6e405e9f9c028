using System.Globalization;

namespace EndlessDrive.Game.Shell;

// The selected car's model and the hero's look.
public sealed partial class GameManager
{
    /// <summary>Selects a car and shows its model at every place that shows the player's car.</summary>
    public void SetCar(int carIndex)
    {
        foreach (var copy in instantiatedCars) Destroy(copy);
        instantiatedCars.Clear();
        // A damaged store must not leave the player without a car: an unknown number falls back to car 0.
        if (carIndex < 0 || carIndex >= allCars.Length) carIndex = 0;
        Prefs.SetInt("selectedCar", carIndex);
        foreach (var place in carGFXParents)
        {
            if (place.childCount > 0) Destroy(place.GetChild(0).gameObject);
            instantiatedCars.Add(Instantiate(allCars[carIndex], place));
        }
    }

    /// <summary>Shows the selected character and a lock on every character not unlocked.</summary>
    public void RefreshCharacters()
    {
        var selected = Prefs.GetInt("selectedCharacter");
        if (selected < 0 || selected >= characters.Length) selected = 0;
        for (var i = 0; i < characterLocks.Length; i++)
            characterLocks[i].SetActive(Prefs.GetInt(CharacterKey(i)) != 1);
        foreach (var c in characters) c.SetActive(false);
        characters[selected].SetActive(true);
    }

    /// <summary>Selects a character when it is unlocked; character 0 is always available.</summary>
    public void OnCharacterButtonPressed(int characterIndex)
    {
        if (Prefs.GetInt(CharacterKey(characterIndex)) != 1 && characterIndex != 0) return;
        Prefs.SetInt("selectedCharacter", characterIndex);
        RefreshCharacters();
    }

    private static string CharacterKey(int index) => "character" + index.ToString(CultureInfo.InvariantCulture);
}
