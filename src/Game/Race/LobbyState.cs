namespace EndlessDrive.Game.Race;

/// <summary>Where the player stands in the race scene's lobby.</summary>
public enum LobbyState { NameEntry, Connecting, Lobby, Matching, WaitingForOpponent, RaceSetUp, Left }

// The lobby's screens, one state each: entering a state shows what it shows.
public sealed partial class Multiplayer
{
    private void Enter(LobbyState next)
    {
        State = next;
        switch (next)
        {
            case LobbyState.Connecting:
                currentTaskTxt.text = "Connecting...";
                waitingPanel.SetActive(true);
                break;
            case LobbyState.Lobby:
                waitingPanel.SetActive(false);
                mainMenu.SetActive(true);
                break;
            case LobbyState.Matching:
                mainMenu.SetActive(false);
                waitingPanel.SetActive(true);
                break;
            case LobbyState.WaitingForOpponent:
                mainMenu.SetActive(false);
                break;
        }
    }
}
