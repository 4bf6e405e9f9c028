namespace EndlessDrive.Game.Cloud;

/// <summary>The developer's test panel of the cloud store: log in, set a named value, read one back.</summary>
public sealed class DemoScript : Component
{
    public InputField usernameInputField = null!;
    public InputField passwordInputField = null!;
    public InputField Set_NameInputField = null!;
    public InputField Set_ValueInputField = null!;
    public InputField Get_NameInputField = null!;
    public InputField Get_ValueInputField = null!;
    /// <summary>Shows whether a player is logged in and the loaded record.</summary>
    public Label? stateTxt;

    private bool shownLoggedIn;
    private string? shownData = "\0";

    public void LoginOrRegister() => FirebasePlayerPrefs.LoginOrRegisterAs(usernameInputField.text, passwordInputField.text, null);

    public void SetString() => FirebasePlayerPrefs.SetString(Set_NameInputField.text, Set_ValueInputField.text, null);

    public void GetString() => Get_ValueInputField.text = FirebasePlayerPrefs.GetString(Get_NameInputField.text, "");

    protected override void Update()
    {
        if (stateTxt == null) return;
        var loggedIn = FirebasePlayerPrefs.LoggedInQuietly;
        var data = FirebasePlayerPrefs.Data;
        if (loggedIn == shownLoggedIn && ReferenceEquals(data, shownData)) return;
        shownLoggedIn = loggedIn;
        shownData = data;
        stateTxt.text = (loggedIn ? "Logged in" : "Logged out") + " · record: " + (data ?? "(none loaded)");
    }
}
