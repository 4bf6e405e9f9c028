using EndlessDrive.Game.Race;

namespace EndlessDrive.Game.Scenes;

/// <summary>The countdown line: a hint at reading size while the players get ready, large once the count runs.</summary>
public sealed class RaceCountdownText : Component
{
    public Multiplayer race = null!;
    private Label label = null!;

    protected override void Awake() => label = GetComponent<Label>()!;

    protected override void Update() =>
        label.fontSize = race.Round.CountdownStarted ? RaceScreens.CountdownSize : RaceScreens.HintSize;
}
