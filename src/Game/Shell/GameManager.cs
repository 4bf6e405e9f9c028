using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Shell;

/// <summary>
/// The game controller of the main scene: menus, economy and the run. Its operations are spread over
/// partial files by subject (start-up and settings, run flow, garage, rewarded ads).
/// </summary>
public sealed partial class GameManager : Component
{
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
    public Toggle antialiasingToggle = null!;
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
    public AudioSource wheelSpinTickSource = null!;
    public GameObject shopCar = null!;
    public GameObject mainMenuPanel = null!;
    public GameObject shopPanel = null!;
    public GameObject lockPrefab = null!;
    public Transform[] carButtons = [];
    public GameObject[] pagesUI = [];
    public List<GameObject> allLocks = new();
    public List<GameObject> instantiatedCars = new();
    public int[] carPrices = [];
    public GameObject[] tiktokLocks = [];
    public Transform[] carGFXParents = [];
    public GameObject[] pages = [];
    public int currentPageIndex;
    public InputField promoIF = null!;
    public GameObject promoPanel = null!;
    public Transform wheelSpin = null!;
    public GameObject wheelResultPanel = null!;
    public Label wheelResultTxt = null!;
    public bool isSpinning;
    public GameObject wheelPanel = null!;
    public GameObject coinsLockPanel = null!;
    public Label coinsLockTimeTxt = null!;
    public RewardedRequest rewardedRequest;
    public GameObject gymGO = null!;
    public Label StrengthTxt = null!;
    public bool isDoingGym;
    public GameObject disableGymPanel = null!;
    public GameObject bench = null!;
    public GameObject bruskoBenchParent = null!;
    public GameObject benchParent = null!;
    public GameObject leaderboards = null!;
    public GameObject usernamePanel = null!;
    public InputField usernameIF = null!;
    public GameObject slotPrefab = null!;
    public GameObject slotParent = null!;
    public List<GameObject> allSlots = new();
    public string allPressedNumbers = "";
    public GameObject[] characterLocks = [];
    public GameObject charactersCodePanel = null!;
    public GameObject[] characters = [];
}
