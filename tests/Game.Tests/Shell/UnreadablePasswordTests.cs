using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

/// <summary>
/// A cloud password that could not be read (a damaged credential file with no usable copy) is
/// never replaced behind the player's back, even when the preferences read as a first run: the
/// leaderboard screen says so and makes a new one only when the player presses NEW PASSWORD.
/// </summary>
public sealed class UnreadablePasswordTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("unreadable-password-").FullName;

    public void Dispose()
    {
        Credentials.Store.Close();
        Credentials.Store = PreferenceStore.InMemory();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_first_run_makes_no_password_and_the_leaderboard_makes_one_only_at_the_players_word()
    {
        var path = Path.Combine(dir, "credentials.json");
        const string damaged = "{\"strings\": {\"password\": \"pass4";
        File.WriteAllText(path, damaged);
        // "firstTime" is absent: the start-up runs the first-run steps, which make a password on a fresh device.
        var w = new MenuWorld(beforeLaunch: () =>
        {
            Credentials.Store = CredentialFile.Open(path);
            Prefs.SetString("username", "Zed Driver");
        });

        Assert.Equal(1, Prefs.GetInt("firstTime"));
        Assert.False(Credentials.Has("password"));
        Assert.True(Credentials.IsUnreadable("password"));

        w.Host.Click(MenuWorld.ButtonNamed("Leaderboard Button"));
        w.RunFor(0.2f);
        Assert.Equal(GameManager.PasswordUnreadableText, w.Gm.leaderboardStatusTxt!.text);
        Assert.True(w.Gm.newPasswordButton!.gameObject.activeInHierarchy);
        w.Gm.usernameIF.text = "Zed Driver";
        w.Host.Click(MenuWorld.ButtonNamed("OK Button"));
        w.RunFor(0.2f);
        Assert.False(Credentials.Has("password"));
        Assert.Equal(damaged, File.ReadAllText(path));

        w.Host.Click(MenuWorld.ButtonNamed("New Password Button"));
        w.RunFor(0.2f);

        Assert.Matches("^pass-?[0-9]+$", Credentials.Get("password"));
        Assert.False(Credentials.Unreadable);
        Assert.False(w.Gm.newPasswordButton.gameObject.activeSelf);
        Assert.True(Credentials.Store.Close());
        Assert.Equal(Credentials.Get("password"), CredentialFile.Open(path).GetString("password"));
        Assert.Single(Directory.GetFiles(dir, "credentials.json.damaged-*"));
    }

    [Fact]
    public void A_password_that_was_read_shows_no_button()
    {
        var w = new MenuWorld(beforeLaunch: () => Credentials.Set("password", "pass12345"));

        w.Host.Click(MenuWorld.ButtonNamed("Leaderboard Button"));
        w.RunFor(0.2f);

        Assert.False(w.Gm.newPasswordButton!.gameObject.activeInHierarchy);
        Assert.Equal("pass12345", Credentials.Get("password"));
    }
}
