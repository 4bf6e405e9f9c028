using System.Globalization;
using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Shell;

// Creation, start-up and the per-frame step of the controller.
public sealed partial class GameManager
{
    /// <summary>The frame rate the game asks for; the steering keys are tuned to it.</summary>
    public const int TARGET_FRAME_RATE = FrameRate.TARGET;

    protected override void Awake()
    {
        _allCars = allCars;
        Wallet.Changed += OnCoinsChanged;
        Application.targetFrameRate = TARGET_FRAME_RATE;
        if (partnersButton.Alive()) partnersButton.SetActive(false);
        // The deploy setting picks the ad backend: the phone's service, the hosting page, or none.
        AdBackend.Use(GameSettings.Current.AdMode);
    }

    protected override void Start()
    {
        _carPrices = carPrices;
        vibrationToggle.SetIsOnWithoutNotify(Prefs.GetInt("vibration", 1) == 1);
        antialiasingDD.SetValueWithoutNotify(Array.IndexOf(GraphicsQuality.Listed, GraphicsQuality.Mode));
        balloonTxt.text = randomBalloonMessages[Rng.Range(0, randomBalloonMessages.Length)];
        sensSlider.SetValueWithoutNotify(Prefs.GetFloat("sens", 1f));
        if (Prefs.GetInt("firstTime") == 0) FirstRun();
        RefreshCharacters();
        Prefs.SetInt("firstTime", 1);
        Instance = this;
        carControl = myCar.GetComponent<MyCar>()!;
        coinsTxt.text = Wallet.Balance.ToString(CultureInfo.InvariantCulture);
        SetCar(Prefs.GetInt("selectedCar"));
        if (Prefs.GetInt("autoPlay") == 1) Invoke(Prefs.GetInt(Daily.DailyRoad.AUTO_PLAY_KEY) == 1 ? PlayDaily : Play, 0.2f);
        Prefs.SetInt("autoPlay", 0);
        if (Prefs.HasKey(Daily.DailyRoad.AUTO_PLAY_KEY)) Prefs.DeleteKey(Daily.DailyRoad.AUTO_PLAY_KEY);
        InvokeRepeating(CheckFreeCoins, 1f, 1f);
        InvokeRepeating(ShowCurrentLevel, 0f, 1f);
        var theme = Prefs.GetInt("theme");
        themeDD.SetValueWithoutNotify(theme);
        OnThemeChanged(theme);
    }

    /// <summary>
    /// Runs when "firstTime" is 0. On a fresh device every key is absent; a damaged prefs.json can
    /// lose "firstTime" alone, so the choices still on file are kept rather than reset.
    /// </summary>
    private void FirstRun()
    {
        Prefs.SetInt("character0", 1);
        if (!Prefs.HasKey("selectedCharacter"))
        {
            Prefs.SetInt("selectedCharacter", 0);
            OnCharacterButtonPressed(0);
        }
        if (!Prefs.HasKey("selectedCar")) Prefs.SetInt("selectedCar", 0);
        // The cloud password is a secret: it goes to the credential store, never to the preferences. It
        // keys the player's cloud account, so one that exists is never replaced, whatever the
        // preferences say (a damaged prefs.json reads as a first run).
        Credentials.GetOrCreate("password", () => "pass" + Rng.Range(-99999, 99999).ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt("car0", 1);
    }

    protected override void Update()
    {
        protectionEnabledPanel.SetActive(hasProtection);
        if (GameSettings.Current.DebugKeys && Input.GetKeyDown(Key.F2)) Play();
    }
}
