using System.Globalization;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Race;

/// <summary>
/// The race scene's controller: the player's name, the connection, matchmaking into a two-player
/// room, the entry fee, and the local player's race object once both players are in. The lobby's
/// screens are explicit states (<see cref="LobbyState"/>), each entered through <see cref="Enter"/>.
/// </summary>
public sealed partial class Multiplayer : NetworkCallbacks
{
    public const string DEFAULT_NAME = "Brusko Player";
    public const int ENTRY_FEE = 50;
    public const string RACE_OBJECT = "NetworkPlayer";

    public static Multiplayer? Instance { get; private set; }

    public string username = DEFAULT_NAME;
    public string player1name = "";
    public string player2name = "";
    public Label coinsTxt = null!;
    public Label firstPlayerReadyTxt = null!;
    public Label secondPlayerReadyTxt = null!;
    public Label currentTaskTxt = null!;
    public Label endTxt = null!;
    public Label youGotTxt = null!;
    /// <summary>Under the result line: whether the player at this screen won.</summary>
    public Label outcomeTxt = null!;
    public Label carTxtFirst = null!;
    public Label carTxtSecond = null!;
    public Image firstButtonImage = null!;
    public Image secondButtonImage = null!;
    public GameObject mainMenu = null!;
    public GameObject endPanel = null!;
    public GameObject usernamePanel = null!;
    public GameObject waitingPanel = null!;
    public GameObject gamePanel = null!;
    public GameObject whileGamePanel = null!;
    public GameObject firstCar = null!;
    public GameObject secondCar = null!;
    public GameObject[] disableOnPlay = [];

    private bool createdOwnRaceObject;

    public LobbyState State { get; private set; } = LobbyState.NameEntry;

    /// <summary>The car number each car shows, first and second; -1 before its player is announced.</summary>
    public int[] ShownCars { get; } = [-1, -1];

    /// <summary>This scene's race in its room, from the announcements to the result.</summary>
    public RaceRound Round { get; } = new();

    private static INetworkService Net => RaceNetwork.Service;

    protected override void Awake()
    {
        Instance = this;
        if (GameManager._allCars is not { Length: > 0 })
        {
            SceneManager.LoadScene(0);
            return;
        }
        base.Awake();
    }

    protected override void Start()
    {
        ShowCoins(Wallet.Balance);
        Wallet.Changed += OnCoinsChanged;
    }

    private void OnCoinsChanged(CoinChange change) => ShowCoins(change.Balance);

    protected override void OnDestroy()
    {
        Wallet.Changed -= OnCoinsChanged;
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    internal static void ClearInstance() => Instance = null;

    public void SetUsename(string x) => username = x;

    public void OkeBro()
    {
        if (string.IsNullOrWhiteSpace(username) || username == DEFAULT_NAME) return;
        usernamePanel.SetActive(false);
        if (Net.IsConnected) return;
        Net.NickName = username;
        Enter(LobbyState.Connecting);
        Net.ConnectUsingSettings();
    }

    public void FindRace()
    {
        if (Wallet.Balance < ENTRY_FEE || !Net.IsConnectedAndReady) return;
        Enter(LobbyState.Matching);
        Net.JoinRandomOrCreateRoom(new RoomSettings(MaxPlayers: 2));
        currentTaskTxt.text = "Waiting For an opponent...";
    }

    /// <summary>
    /// Creates the local race object once the room holds two players. A player who stayed when the
    /// opponent left already has one; the newcomer's entry must not give them a second.
    /// </summary>
    public void CheckForStart()
    {
        if (Net.CurrentRoom is not { PlayerCount: >= 2 }) return;
        waitingPanel.SetActive(false);
        if (createdOwnRaceObject) return;
        createdOwnRaceObject = true;
        Enter(LobbyState.RaceSetUp);
        Net.Instantiate(RACE_OBJECT, Vector3.Zero, Quaternion.Identity, 0);
    }

    public void ExitMultiplayer()
    {
        SceneManager.LoadScene(0);
        Net.LeaveRoom(true);
        Net.Disconnect();
    }

    public void OKONFinishPressed()
    {
        SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
        Net.LeaveRoom(true);
        Net.Disconnect();
    }

    public override void OnConnectedToServer() => Enter(LobbyState.Lobby);

    public override void OnJoinedRoom()
    {
        if (Net.CurrentRoom is { IsVisible: true }) Wallet.TrySpend(ENTRY_FEE, CoinSource.Race);
        Enter(LobbyState.WaitingForOpponent);
        CheckForStart();
    }

    public override void OnPlayerEnteredRoom(int actorNumber, string nickName) => CheckForStart();

    /// <summary>A player left before the countdown: their place shows nobody, not ready, for whoever takes it.</summary>
    public override void OnPlayerLeftRoom(int actorNumber)
    {
        if (Round.CountdownStarted) return;
        var (image, text) = RaceRound.SlotOf(actorNumber) == 0 ? (firstButtonImage, firstPlayerReadyTxt) : (secondButtonImage, secondPlayerReadyTxt);
        image.color = NetworkPlayer.Red;
        text.text = "waiting for a player";
    }

    public override void OnDisconnected(string cause)
    {
        SceneManager.LoadScene(0);
        waitingPanel.SetActive(false);
        Enter(LobbyState.Left);
    }

    public void ShowCoins(int coins) => coinsTxt.text = coins.ToString(CultureInfo.InvariantCulture);
}
