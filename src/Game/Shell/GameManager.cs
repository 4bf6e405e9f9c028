using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Shell;

/// <summary>
/// The game controller of the main scene: menus, economy and the run. It keeps the operations the
/// menus and the run call by name; the shop, the garage, the wheel, the gym, the promo codes and the
/// rewarded ads each keep their own state and rules in a small class of their own, which these
/// operations hand on to. Start-up, settings, run flow and levels stay here, in partial files by subject.
/// </summary>
public sealed partial class GameManager : Component
{
    public readonly CarShop shop;
    public readonly Garage garage;
    public readonly WheelOfFortune wheel;
    public readonly Gym gym;
    public readonly PromoDesk promo;
    public readonly RewardedAds rewarded;

    public GameManager()
    {
        shop = new CarShop(this);
        garage = new Garage(this);
        wheel = new WheelOfFortune(this);
        gym = new Gym(this);
        promo = new PromoDesk(this);
        rewarded = new RewardedAds(this);
    }

    /// <summary>The purpose of the rewarded ad in flight.</summary>
    public enum RewardedRequest { None = 0, Coins = 1, ContinueGame = 2, Unlock = 3 }

    public const int TIME_INTERVAL_FREE_SPIN = 43200;

    // Class-wide: these live as long as the process and survive scene loads.
    public static GameManager? Instance { get; set; }
    /// <summary>The build's ad backend, as the deploy setting chose it (kept by <see cref="AdBackend"/>).</summary>
    public static bool isMobileAds { get => AdBackend.Mobile; set => AdBackend.Mobile = value; }
    public static bool WEBGL { get => AdBackend.Web; set => AdBackend.Web = value; }
    public static GameObject[]? _allCars;
    public static bool hasProtection;
    public static int[]? _carPrices;
    public static float boost;

    // Scene settings, in declaration order.
    public Dropdown themeDD = null!;
    public string[] randomBalloonMessages = [];
    public Label balloonTxt = null!;
    public MyCar carControl = null!;
    public bool isPlaying;
    public Label coinsTxt = null!;
    public GameObject[] allCars = [];
    public AudioClip[] carSoundClips = [];
    public GameObject partnersButton = null!;
    public Vector3 bruskoPositionOnEnterCar;
    public Vector3 bruskoRotationOnEnterCar;
    public GameObject brusko = null!;
    public GameObject fakeCar = null!;
    public GameObject myCar = null!;
    public GameObject env = null!;
    public Slider sensSlider = null!;
    public Toggle vibrationToggle = null!;
    public Dropdown antialiasingDD = null!;
    public Label currentLevelTxt = null!;
    public string[] levelNames = [];
    public int[] coinsForLevelNames = [];
    public GameObject protectionDealPanel = null!;
    public GameObject protectionEnabledPanel = null!;
    public SkyMaterial dayMat = null!;
    public SkyMaterial SunsetMat = null!;
    public SkyMaterial NightMat = null!;
    public AudioSource coinSource = null!;
    /// <summary>The coin counter's pulse and celebration; absent in scenes without the menu.</summary>
    public Driving.CoinCounterFx? coinFx;
    public GameObject mainMenuPanel = null!;
    public int[] carPrices = [];
    public GameObject leaderboards = null!;
    public GameObject usernamePanel = null!;
    public InputField usernameIF = null!;
    public GameObject slotPrefab = null!;
    public GameObject slotParent = null!;
    public List<GameObject> allSlots = new();
}
