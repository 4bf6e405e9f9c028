using System.Collections;
using System.Globalization;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Update;

/// <summary>
/// Once per scene start, fetches the number of the newest published version and shows the update
/// panel when the game's own number is smaller, or when the number cannot be fetched.
/// </summary>
public sealed class VersionChecker : Component
{
    public const string UP_TO_DATE = "Version Checker: Version is up to date and above recommended.";

    // Scene settings.
    public string versionURL = "";
    public string gamePlayStoreURL = "";
    public GameObject newVersionPanel = null!;
    public Label newVersionTxt = null!;

    /// <summary>The HTTP client the check uses; the real one unless a test sets another.</summary>
    public IHttpText Http { get; set; } = WebServices.Text;

    protected override void Start() => StartCoroutine(IenuCheckVersion());

    public IEnumerator IenuCheckVersion()
    {
        var mine = Application.version;
        if (string.IsNullOrWhiteSpace(versionURL))
        {
            // Nothing to ask: a build without a version address has no update notice.
            Log.Info("Version Checker: no version address is configured; the check is skipped.");
            yield break;
        }
        var fetch = Task.Run(() => Http.GetAsync(versionURL, CancellationToken.None));
        while (!fetch.IsCompleted) yield return null;
        var answer = fetch.IsCompletedSuccessfully ? fetch.Result : new HttpTextAnswer(false, "", fetch.Exception?.GetBaseException().Message ?? "abandoned");
        if (!answer.Ok)
        {
            Log.Error("Version Checker: the version file could not be fetched: " + answer.Error);
            Show("New Version is available\n<color=red>Your Version: " + mine + "</color>\n<color=green>New Version: unknown\n</color>Would you like to update?");
            yield break;
        }
        var m = Strip(mine);
        var f = Strip(answer.Text);
        if (TryWhole(m, out var own) && TryWhole(f, out var published) && own < published)
        {
            Log.Info($"Version Checker: version {published} is out (this is {own}); the update notice is shown.");
            Show("New Version is available\n<color=red>Your Version: " + m + "</color>\n<color=green>New Version: " + f + "\n</color>Would you like to update?");
            yield break;
        }
        Log.Info(UP_TO_DATE);
    }

    /// <summary>The update button: the store page, through the platform's link opener.</summary>
    public void UpdateGame() => Application.OpenURL(gamePlayStoreURL);

    private void Show(string text)
    {
        newVersionTxt.text = text;
        newVersionPanel.SetActive(true);
    }

    private static string Strip(string text) => text.Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);

    private static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
