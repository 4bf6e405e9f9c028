using System.Globalization;

namespace EndlessDrive.Game.Shell;

/// <summary>The selected car's model at every place that shows it, the hero's look, and the keypad that unlocks heroes.</summary>
public sealed class Garage(GameManager gm)
{
    public List<GameObject> instantiatedCars = new();
    public Transform[] carGFXParents = [];
    public GameObject[] characterLocks = [];
    public GameObject charactersCodePanel = null!;
    public GameObject[] characters = [];
    public string allPressedNumbers = "";

    /// <summary>Selects a car and shows its model at every place that shows the player's car.</summary>
    public void SetCar(int carIndex)
    {
        foreach (var copy in instantiatedCars) EngineObject.Destroy(copy);
        instantiatedCars.Clear();
        // A damaged store must not leave the player without a car: an unknown number falls back to car 0.
        if (carIndex < 0 || carIndex >= gm.allCars.Length) carIndex = 0;
        Prefs.SetInt("selectedCar", carIndex);
        foreach (var place in carGFXParents)
        {
            if (place.childCount > 0) EngineObject.Destroy(place.GetChild(0).gameObject);
            instantiatedCars.Add(EngineObject.Instantiate(gm.allCars[carIndex], place));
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

    /// <summary>
    /// A digit typed on the keypad. The digits add up until a code occurs anywhere in them, so a code
    /// typed after a few wrong digits still counts.
    /// </summary>
    public void OnPromoNumberPressed(int number)
    {
        allPressedNumbers += number.ToString(CultureInfo.InvariantCulture);
        var codes = GameManager.CharacterCodes;
        for (var p = 0; p < codes.Length; p++)
        {
            if (!allPressedNumbers.Contains(codes[p], StringComparison.Ordinal)) continue;
            allPressedNumbers = "";
            Prefs.SetInt(CharacterKey(p + 1), 1);
            Prefs.SetInt("selectedCharacter", p + 1);
            charactersCodePanel.SetActive(false);
            RefreshCharacters();
        }
    }

    private static string CharacterKey(int index) => "character" + index.ToString(CultureInfo.InvariantCulture);
}
