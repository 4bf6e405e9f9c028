using System.Collections;
using System.Globalization;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Race;

/// <summary>
/// A player's race object, one per player on every client. Its owner announces car, number, name
/// and acceleration, toggles ready; every client colours both ready buttons from the messages,
/// counts down when both are green, and judges the finish itself.
/// </summary>
public sealed partial class NetworkPlayer : NetworkBehaviour
{
    public const float FINISH_Z = 200f;
    public const int PRIZE = 100;
    /// <summary>The finish claim: (the car that passed the line first, 0 or 1), sent by each player when it sees a finish.</summary>
    public const string FINISH_CALL = "RPCFinish";
    public const string YOU_WIN = "YOU WIN", YOU_LOSE = "YOU LOSE";
    /// <summary>The ready buttons' colours: the game's ready and cancel colours, opaque.</summary>
    public static readonly Color Green = Ui.Positive with { a = 1 };
    public static readonly Color Red = Ui.Negative with { a = 1 };

    public static float raceStartTime;
    public static bool hasStarted;

    public int myNumber;
    public bool isReady;

    private static readonly WaitForSecondsRealtime OneSecond = new(1f);

    private static Multiplayer M => Multiplayer.Instance ?? throw new InvalidOperationException("the race scene has no controller");

    /// <summary>The race acceleration of a car: its price in thousands, at most 10, times the gym's boost for the race.</summary>
    public static float RaceAcceleration(int price, float boost) => Math.Clamp(price / 1000f, 0f, 10f) * (boost / 30f + 1f);

    protected override void Start()
    {
        if (!networkView.IsMine) return;
        hasStarted = false;
        myNumber = networkView.OwnerActorNr - 1;
        var selectedCar = Prefs.GetInt("selectedCar");
        var prices = GameManager._carPrices ?? [];
        var price = selectedCar >= 0 && selectedCar < prices.Length ? prices[selectedCar] : 0;
        var acceleration = RaceAcceleration(price, GameManager.boost);
        RaceNetwork.Service.RpcAllBuffered(networkView, "RPCInstantiate", selectedCar, myNumber, RaceNetwork.Service.NickName, acceleration);
        var image = myNumber != 0 ? M.secondButtonImage : M.firstButtonImage;
        image.gameObject.GetComponent<Button>()?.onClick.AddListener(OnMyNumberPressed);
    }

    protected override void OnDestroy()
    {
        var m = Multiplayer.Instance;
        if (m == null || !networkView.IsMine) return;
        foreach (var image in new[] { m.firstButtonImage, m.secondButtonImage })
            if (image.Alive()) image.gameObject.GetComponent<Button>()?.onClick.RemoveListener(OnMyNumberPressed);
    }

    public void OnMyNumberPressed()
    {
        isReady = !isReady;
        RaceNetwork.Service.RpcAllBuffered(networkView, "RPCSetColorForButton", myNumber, isReady, RaceNetwork.Service.NickName);
    }

    /// <summary>
    /// A call as the relay stamped it: every call is judged by its sender. A call that names another
    /// player's slot (and so their button or car) is ignored, as is a set-up call once the countdown
    /// has begun; the name shown is the sender's nickname as the relay checked it, never the name
    /// the call carries.
    /// </summary>
    protected internal override void OnRemoteCall(string method, object[] args, int sender)
    {
        switch (method)
        {
            case "RPCInstantiate" when args is [int carIndex, int yourNumber, string, float acceleration]:
                if (Trusted(method, yourNumber, sender)) RPCInstantiate(carIndex, yourNumber, RelayName(sender), acceleration);
                break;
            case "RPCSetColorForButton" when args is [int whatButton, bool isGreen, string]:
                if (Trusted(method, whatButton, sender)) RPCSetColorForButton(whatButton, isGreen, RelayName(sender));
                break;
            case FINISH_CALL when args is [int winner]:
                RPCFinish(winner, sender);
                break;
            default:
                Log.Error($"Race: a call {method} with {args.Length} values from player {sender} is not understood; it is ignored.");
                break;
        }
    }

    private static bool Trusted(string method, int slotNumber, int sender)
    {
        var round = M.Round;
        var why = slotNumber != sender - 1 ? $"names player number {slotNumber}, but player {sender} sent it"
            : round.CountdownStarted ? "came after the countdown began"
            : null;
        if (why == null) return true;
        if (round.FirstOffence(sender, method)) Log.Error($"Race: {method} from player {sender} is ignored: it {why} (logged once).");
        return false;
    }

    /// <summary>A player's nickname as the relay announced it.</summary>
    private static string RelayName(int actor) =>
        RaceNetwork.Service.CurrentRoom?.Players.GetValueOrDefault(actor) ?? "Player " + actor.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows an announced car with the player's name, not ready; its acceleration as <see cref="RaceRound.Accept"/> takes it.</summary>
    public void RPCInstantiate(int carIndex, int yourNumber, string urName, float myCarAcceleration)
    {
        var m = M;
        m.gamePanel.SetActive(true);
        var second = yourNumber != 0;
        var acceleration = RaceRound.Accept(myCarAcceleration, out var refused);
        if (refused) Log.Error($"Race: {urName} announced an acceleration of {myCarAcceleration.ToString(CultureInfo.InvariantCulture)}, which is not a number a car can have; the car races with 0.");
        m.Round.Announce(second ? 1 : 0, acceleration);
        if (second)
        {
            m.player2name = urName;
            m.carTxtSecond.text = urName;
            m.secondCar.SetActive(true);
            m.secondPlayerReadyTxt.text = urName + ": NOT READY";
            // A newcomer in a freed place starts not ready, whatever the place showed before.
            m.secondButtonImage.color = Red;
            Log.Error("second car accelecraion: " + acceleration.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            m.player1name = urName;
            m.firstCar.SetActive(true);
            m.firstPlayerReadyTxt.text = urName + ": NOT READY";
            m.carTxtFirst.text = urName;
            m.firstButtonImage.color = Red;
            Log.Error("first car accelecraion: " + acceleration.ToString(CultureInfo.InvariantCulture));
        }
        var car = GameObject.Find(second ? "second" : "first");
        if (car?.GetComponent<NetworkCar>() is { } mover) mover.acceleration = acceleration;
        m.ShownCars[second ? 1 : 0] = carIndex;
        ShowCarModel(m, carIndex, second ? "secondGFX" : "firstGFX");
        // The second car wears its twin paint while both show one model; a first car that changes
        // (a newcomer in the freed place) gives the second its own paint back.
        if (!second && m.secondCar.activeSelf) ShowCarModel(m, m.ShownCars[1], "secondGFX");
    }

    /// <summary>The announced car's model under its mount; an unknown car number keeps the mount empty.</summary>
    private static void ShowCarModel(Multiplayer m, int carIndex, string mountName)
    {
        var cars = GameManager._allCars ?? [];
        var mount = GameObject.Find(mountName);
        if (mount == null || carIndex < 0 || carIndex >= cars.Length)
        {
            Log.Error($"Race: no model for car {carIndex}.");
            return;
        }
        // A newcomer after a leaver announces again; the mount shows one model at a time.
        foreach (var child in mount.transform.Children.ToArray()) EngineObject.Destroy(child.gameObject);
        var model = EngineObject.Instantiate(cars[carIndex], mount.transform);
        if (mount.transform.parent == m.secondCar.transform && m.ShownCars[0] == carIndex) RaceCarPaint.Tint(model);
    }

    public void RPCSetColorForButton(int whatButton, bool isGreen, string urName)
    {
        // Once per room: after the countdown began no ready press counts, also after the finish.
        if (hasStarted || M.Round.CountdownStarted) return;
        var m = M;
        var image = whatButton != 0 ? m.secondButtonImage : m.firstButtonImage;
        var text = whatButton != 0 ? m.secondPlayerReadyTxt : m.firstPlayerReadyTxt;
        image.color = isGreen ? Green : Red;
        text.text = urName + ": " + (isGreen ? "" : "NOT") + " READY";
        if (!IsGreen(m.secondButtonImage.color) || !IsGreen(m.firstButtonImage.color)) return;
        // The race begins: nobody new may take a place in this room, and the set-up is fixed.
        m.Round.StartCountdown(m.firstCar.GetComponent<NetworkCar>(), m.secondCar.GetComponent<NetworkCar>());
        RaceNetwork.Service.CloseRoom();
        // The controller runs the countdown: it lives with the scene, while this object goes if its owner leaves.
        m.StartCoroutine(IenuStartCounter());
    }

    private static bool IsGreen(Color c)
    {
        float dr = c.r - Green.r, dg = c.g - Green.g, db = c.b - Green.b, da = c.a - Green.a;
        return dr * dr + dg * dg + db * db + da * da < 9.9999994e-11f;
    }

    public IEnumerator IenuStartCounter()
    {
        hasStarted = true;
        var i = 4;
        while (i > 0)
        {
            if (GameObject.Find("counterTxt")?.GetComponent<Label>() is { } counting) counting.text = "Starting in: " + i.ToString(CultureInfo.InvariantCulture);
            yield return OneSecond;
            i--;
        }
        if (GameObject.Find("counterTxt")?.GetComponent<Label>() is { } now) now.text = "Starting NOW..";
        var m = M;
        m.gamePanel.SetActive(false);
        m.whileGamePanel.SetActive(true);
        raceStartTime = Time.time;
        foreach (var o in m.disableOnPlay) o.SetActive(false);
        SetMoving(m, true);
        m.Round.Racing = true;
    }

    private static void SetMoving(Multiplayer m, bool moving)
    {
        if (m.firstCar.GetComponent<NetworkCar>() is { } first) first.isMoving = moving;
        if (m.secondCar.GetComponent<NetworkCar>() is { } second) second.isMoving = moving;
    }
}
