using System.Globalization;

namespace EndlessDrive.Game.Shell;

// The selected car's model, the hero's look and the keypad that unlocks heroes.
public sealed partial class GameManager
{
    /// <summary>Codes typed on the keypad; the code at position p unlocks character p + 1.</summary>
    public static readonly string[] CharacterCodes = ["8052", "9481", "5806"];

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

    /// <summary>
    /// A digit typed on the keypad. The digits add up until a code occurs anywhere in them, so a code
    /// typed after a few wrong digits still counts.
    /// </summary>
    public void OnPromoNumberPressed(int number)
    {
        allPressedNumbers += number.ToString(CultureInfo.InvariantCulture);
        for (var p = 0; p < CharacterCodes.Length; p++)
        {
            if (!allPressedNumbers.Contains(CharacterCodes[p], StringComparison.Ordinal)) continue;
            allPressedNumbers = "";
            Prefs.SetInt(CharacterKey(p + 1), 1);
            Prefs.SetInt("selectedCharacter", p + 1);
            charactersCodePanel.SetActive(false);
            RefreshCharacters();
        }
    }

    private static string CharacterKey(int index) => "character" + index.ToString(CultureInfo.InvariantCulture);
}
