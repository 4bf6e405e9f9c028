using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Cloud;

/// <summary>
/// The cloud store: the player's account and profile record, the leaderboard and promo codes, kept in
/// the hosted JSON database through its REST interface. One instance lives for the whole process;
/// the copy each scene load brings destroys itself. Its operations are spread over partial files:
/// requests and their handlers, accounts, the typed values, the leaderboard and promo codes.
/// </summary>
public sealed partial class FirebasePlayerPrefs : Component
{
    public delegate void Callback(string result);

    public const string DATA_NOT_FOUND = "Data not found";
    public const string SUCCESS_RESULT = "Success";
    public const string FAILED_RESULT = "Failed";

    // Scene settings.
    public bool debugIfLoggedIn;
    public GameObject? fetchingPanel;
    /// <summary>Optional line on the fetching panel saying which attempt is running.</summary>
    public Label? fetchingText;
    public string firebaseURL = "";
    public string firebaseSecret = "";

    // Runtime.
    public RestQueue? queue;
    public CloudAddress? firebase;
    public string requestResult = "";
    public string currentUsername { get; private set; } = "";
    public string currentPassword { get; private set; } = "";

    public static FirebasePlayerPrefs? Instance { get; private set; }
    public static string? Data { get; private set; }
    public static Callback? currentCallback;
    public static bool pullRawData;

    private static bool _isLoggedIn;
    private bool settingsMissing;
    private bool missingReported;
    private int visibleRequests;

    public static bool isLoggedIn
    {
        get
        {
            if (Instance is { debugIfLoggedIn: true }) Log.Info(LoginFlagLine(_isLoggedIn));
            return _isLoggedIn;
        }
        set
        {
            if (Instance is { debugIfLoggedIn: true }) Log.Info(LoginFlagLine(value));
            _isLoggedIn = value;
        }
    }

    /// <summary>The login flag without the debug log line (for screens that show it every frame).</summary>
    public static bool LoggedInQuietly => _isLoggedIn;

    public bool GotResult => requestResult.Length > 0;

    /// <summary>The transport requests go through; the real HTTP client unless a test sets another.</summary>
    public IRestTransport Transport { get; set; } = WebServices.Rest;

    /// <summary>Forgets the class-wide state (a fresh process, for tests).</summary>
    public static void ResetAll()
    {
        Instance = null;
        Data = null;
        currentCallback = null;
        pullRawData = false;
        _isLoggedIn = false;
    }

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
            OnTimeAwake();
            DontDestroyOnLoad(gameObject);
        }
        else if (Instance != this)
        {
            // The survivor keeps its state but shows its progress on this scene's banner.
            Instance.fetchingPanel = fetchingPanel;
            Instance.fetchingText = fetchingText;
            if (fetchingPanel.Alive()) fetchingPanel!.SetActive(Instance.visibleRequests > 0);
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void OnTimeAwake()
    {
        if (string.IsNullOrWhiteSpace(firebaseURL) && string.IsNullOrWhiteSpace(firebaseSecret))
        {
            // No cloud at all is a choice (a headless world, a benchmark), not a fault: one plain line,
            // and the requests fail without another word.
            Log.Info("No cloud is set up (Cloud:Url and Cloud:Secret are empty): accounts and the leaderboard are off.");
            settingsMissing = missingReported = true;
            return;
        }
        if (string.IsNullOrWhiteSpace(firebaseURL) || string.IsNullOrWhiteSpace(firebaseSecret))
        {
            Log.Error("Please fill up both 'firebaseURL' and 'firebaseSecret' in the inspector of FPlayerPrefs.");
            settingsMissing = true;
            return;
        }
        StartCoroutine(Setup());
    }

    private System.Collections.IEnumerator Setup()
    {
        var root = new CloudAddress(firebaseURL, firebaseSecret);
        poll = new LastUpdatePoll(Transport, root);
        yield return null;
        queue = new RestQueue(Transport, root, new Handlers(this));
        firebase = root;
    }

    protected override void Update()
    {
        queue?.Step();
        poll?.Step();
        var attempt = queue?.Current?.Attempts ?? 0;
        if (attempt > 1 && attempt != shownAttempt && fetchingText != null)
            fetchingText.text = $"Trying again ({attempt} of {RestQueue.RetryLimit + 1})";
        shownAttempt = attempt;
    }

    private int shownAttempt;

    private LastUpdatePoll? poll;

    internal LastUpdatePoll? Poll => poll;

    private void ShowFetching()
    {
        visibleRequests++;
        if (fetchingText != null) fetchingText.text = "Talking to the cloud";
        if (fetchingPanel.Alive()) fetchingPanel!.SetActive(true);
    }

    private void HideFetching()
    {
        if (visibleRequests > 0) visibleRequests--;
        if (visibleRequests == 0 && fetchingPanel.Alive()) fetchingPanel!.SetActive(false);
    }

    private static string LoginFlagLine(bool value) =>
        "isLoggedIn: " + (value ? "True" : "False") + "\n You can disable this message from the inspector of FPlayerPrefs";
}
