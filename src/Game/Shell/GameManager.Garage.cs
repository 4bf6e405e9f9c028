namespace EndlessDrive.Game.Shell;

// The selected car's model, the hero's look and the keypad that unlocks heroes: kept by the garage.
public sealed partial class GameManager
{
    /// <summary>Codes typed on the keypad; the code at position p unlocks character p + 1.</summary>
    public static readonly string[] CharacterCodes = ["8052", "9481", "5806"];

    public void SetCar(int carIndex) => garage.SetCar(carIndex);

    public void RefreshCharacters() => garage.RefreshCharacters();

    public void OnCharacterButtonPressed(int characterIndex) => garage.OnCharacterButtonPressed(characterIndex);

    public void OnPromoNumberPressed(int number) => garage.OnPromoNumberPressed(number);
}
