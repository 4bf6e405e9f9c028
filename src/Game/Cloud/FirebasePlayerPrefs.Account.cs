namespace EndlessDrive.Game.Cloud;

// Logging in, registering and logging out. An account is the pair name + ":" + password.
//
// The account being logged into is not the current one until its login has succeeded: while the
// login runs, and after it fails, the current account, the login flag and the loaded record stay
// as they were (the previous account, or logged out). So a failed login never sends anything to
// the account it tried, and a write made meanwhile goes to the account that is logged in.
public sealed partial class FirebasePlayerPrefs
{
    public const string LOGIN_SUCCESS = "Login Success";
    public const string LOGIN_FAILED = "Login Failed";

    /// <summary>The 20 characters removed from a user name, in this order.</summary>
    public const string CLEANING_SET = " -+!@#$%^&*(){}?><~`";

    /// <summary>The account the latest login is trying ("name", "password"); null when none is under way.</summary>
    public (string User, string Password)? LoginAccount => login?.Account;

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
        pullRawData = false;
        store.lastRefusal = null;
        var attempt = new Login((cleaned, password), callback);
        store.login = attempt;
        store.StartCoroutine(store.IenuGetDataFrom(cleaned, password, r => store.LoginRead(attempt, r), false));
    }

    /// <summary>One login under way: the account it tries and the caller that hears how it ended.</summary>
    private sealed class Login((string User, string Password) account, Callback? caller)
    {
        public (string User, string Password) Account { get; } = account;
        public Callback? Caller { get; } = caller;
    }

    private Login? login;

    /// <summary>Continues the latest login with the result of its read.</summary>
    public static void OnLoginOrRegister(string result)
    {
        if (Instance is { login: { } latest } store) store.LoginRead(latest, result);
    }

    private void LoginRead(Login attempt, string result)
    {
        var (user, password) = attempt.Account;
        if (result == DATA_NOT_FOUND)
        {
            StartCoroutine(IenuRegisterDataFrom(user, password, "NULL", r => Registered(attempt, r)));
            return;
        }
        if (string.IsNullOrWhiteSpace(result)) return;
        EndLogin(attempt);
        if (result == FAILED_RESULT)
        {
            Log.Error("Login failed: the account could not be read from the cloud; " + StateLine() + ".");
            Report(attempt.Caller, LOGIN_FAILED);
            return;
        }
        SetUser(user, password);
        SetData(result);
        isLoggedIn = true;
        Report(attempt.Caller, LOGIN_SUCCESS);
    }

    /// <summary>Finishes the latest login after its registration.</summary>
    public static void OnRegisterDataFrom(string result)
    {
        if (Instance is { login: { } latest } store) store.Registered(latest, result);
    }

    private void Registered(Login attempt, string result)
    {
        EndLogin(attempt);
        if (result == SUCCESS_RESULT)
        {
            // The account was created with the empty record: it is now the current one. Without a
            // caller to tell, the login flag is left as it was.
            SetUser(attempt.Account.User, attempt.Account.Password);
            SetData("NULL");
            if (attempt.Caller != null) isLoggedIn = true;
        }
        else
        {
            Log.Error("Registration did not complete (" + result + "); " + StateLine() + ".");
        }
        Report(attempt.Caller, "Register " + result);
    }

    private void EndLogin(Login attempt)
    {
        if (ReferenceEquals(login, attempt)) login = null;
    }

    /// <summary>Which account stays in use after a failed login, for the log (names only, no password).</summary>
    private string StateLine() => _isLoggedIn && currentUsername.Length > 0
        ? "still logged in as " + currentUsername
        : "still logged out";

    /// <summary>Tells a login's own caller how it ended (another request's caller never hears it).</summary>
    private static void Report(Callback? caller, string result)
    {
        if (currentCallback == caller) currentCallback = null;
        caller?.Invoke(result);
    }

    public static void Logout(Callback callback)
    {
        isLoggedIn = false;
        Instance?.SetUser("", "");
        callback(SUCCESS_RESULT);
    }
}
