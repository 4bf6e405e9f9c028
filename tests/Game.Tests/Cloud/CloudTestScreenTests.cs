/*
 * Drives the developer's cloud screen through the real menu, clicking its buttons and filling its
 * fields, against a local store started for each test. The menu reads the store's address and
 * secret from GameSettings, so these are set before launch. Requests finish in real time while the
 * game advances by steps, so StepUntil alternates the two until the static account state shows the
 * expected result.
 */
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Tests.Shell;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>The developer's cloud test screen: behind DebugKeys, reached from settings, and its three buttons.</summary>
public sealed class CloudTestScreenTests : IAsyncLifetime
{
    private LocalCloud cloud = null!;

    public async Task InitializeAsync() => cloud = await LocalCloud.Start();

    public async Task DisposeAsync()
    {
        // The web services are reset while the store they were pointed at is still running, and
        // before the next test builds its menu.
        WebServices.Reset();
        await cloud.DisposeAsync();
    }

    [Fact]
    public void Without_debug_keys_there_is_no_way_in()
    {
        new MenuWorld();
        Assert.Throws<InvalidOperationException>(() => MenuWorld.ButtonNamed("Cloud Test Button"));
    }

    [Fact]
    public void From_settings_it_registers_a_player_and_sets_and_gets_values()
    {
        // DebugKeys has to be on before the menu launches, or the button looked up next would not
        // exist.
        var w = new MenuWorld(beforeLaunch: () =>
        {
            GameSettings.Current.DebugKeys = true;
            GameSettings.Current.Cloud.Url = cloud.Address;
            GameSettings.Current.Cloud.Secret = LocalCloud.Secret;
        });
        var button = MenuWorld.ButtonNamed("Cloud Test Button");
        // Activates the panel two levels above the button directly, instead of clicking through to
        // settings.
        button.transform.parent!.parent!.gameObject.SetActive(true);
        w.Host.Click(button);
        var demo = (DemoScript)Runtime.Current.Components.Single(c => c is DemoScript);
        Assert.True(demo.gameObject.activeSelf);

        demo.usernameInputField.text = "dev";
        demo.passwordInputField.text = "pw";
        w.Host.Click(MenuWorld.ButtonNamed("Login Button"));
        StepUntil(w, () => FirebasePlayerPrefs.Data == "NULL");
        // Registered without a callback: the account exists, the player is not logged in, values stay local.
        demo.Set_NameInputField.text = "coins";
        demo.Set_ValueInputField.text = "12";
        w.Host.Click(MenuWorld.ButtonNamed("Set Button"));
        Assert.Equal("12", Prefs.GetString("coins"));

        // The account now exists, so the same button logs in, and the next Set goes to the cloud
        // record instead of the local preferences.
        w.Host.Click(MenuWorld.ButtonNamed("Login Button"));
        StepUntil(w, () => FirebasePlayerPrefs.LoggedInQuietly);
        demo.Set_ValueInputField.text = "34";
        w.Host.Click(MenuWorld.ButtonNamed("Set Button"));
        StepUntil(w, () => FirebasePlayerPrefs.Data == "NULL/[coins]34");
        demo.Get_NameInputField.text = "coins";
        w.Host.Click(MenuWorld.ButtonNamed("Get Button"));
        Assert.Equal("34", demo.Get_ValueInputField.text);
        Assert.Equal("{\"data\":\"NULL/[coins]34\"}", cloud.Get("/Users/dev:pw/.json"));
        Assert.Contains("Logged in", demo.stateTxt!.text);
    }

    private static void StepUntil(MenuWorld w, Func<bool> condition)
    {
        // The limit is wall-clock time, not frames, because the answers come over HTTP. The short
        // sleep below leaves them time to arrive between steps.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the cloud did not answer in time");
            w.Host.Step();
            Thread.Sleep(1);
        }
    }
}
