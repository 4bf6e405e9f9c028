namespace EndlessDrive.Game.Cloud;

// Logging in, registering and logging out. An account is the pair name + ":" + password.
public sealed partial class FirebasePlayerPrefs
{
    public const string LOGIN_SUCCESS = "Login Success";
    public const string LOGIN_FAILED = "Login Failed";

    /// <summary>The 20 characters removed from a user name, in this order.</summary>
    public const string CLEANING_SET = " -+!@#$%^&*(){}?><~`";

    public static string CleanString(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return text;
        foreach (var c in CLEANING_SET) text = text.Replace(c.ToString(), "", StringComparison.Ordinal);
        return text;
    }

    public static void LoginOrRegisterAs(string user, string password, Callback? callback)
    {
        var store = Instance ?? throw new InvalidOperationException("the cloud store is not in the scene");
        var cleaned = CleanString(user);
        if (store.debugIfLoggedIn) Log.Info("LoginOrRegisterAs was called !");
        currentCallback = callback;
        store.SetUser(cleaned, password);
        pullRawData = false;
        store.StartCoroutine(store.IenuGetDataFrom(cleaned, password, OnLoginOrRegister, false));
    }

    public static void OnLoginOrRegister(string result)
    {
        var store = Instance;
        if (store == null) return;
        if (result == DATA_NOT_FOUND)
        {
            store.RegisterDataFrom(store.currentUsername, store.currentPassword, "NULL", OnRegisterDataFrom);
            return;
        }
        if (string.IsNullOrWhiteSpace(result)) return;
        if (result == FAILED_RESULT)
        {
            // The account could not be read: still logged out, and the caller hears so.
            Log.Error("Login failed: the account could not be read from the cloud.");
            Report(LOGIN_FAILED);
            return;
        }
        isLoggedIn = true;
        if (currentCallback != null)
        {
            SetData(result);
            Report(LOGIN_SUCCESS);
        }
        currentCallback = null;
    }

    public static void OnRegisterDataFrom(string result)
    {
        if (currentCallback == null) return;
        if (result == SUCCESS_RESULT) isLoggedIn = true;
        Report("Register " + result);
    }

    private static void Report(string result)
    {
        var callback = currentCallback;
        currentCallback = null;
        callback?.Invoke(result);
    }

    public static void Logout(Callback callback)
    {
        isLoggedIn = false;
        Instance?.SetUser("", "");
        callback(SUCCESS_RESULT);
    }
}
