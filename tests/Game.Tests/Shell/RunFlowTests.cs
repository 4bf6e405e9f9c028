using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

public class RunFlowTests
{
    /// <summary>Seeds the global generator so that the next draw, Play's, lies above or at most at 0.25.</summary>
    private static void NextDrawAbove(bool above)
    {
        for (var seed = 1; ; seed++)
        {
            Rng.InitState(seed);
            if (Rng.value > 0.25f != above) continue;
            Rng.InitState(seed);
            return;
        }
    }

    private static MenuWorld WithCoins(int coins) => new(beforeLaunch: () => Prefs.SetInt("coins", coins));

    [Theory]
    [InlineData(100, true, false)]
    [InlineData(101, true, true)]
    [InlineData(101, false, false)]
    [InlineData(5000, false, false)]
    public void ProtectionIsOfferedOnlyAboveAHundredCoinsAndForAHighDraw(int coins, bool highDraw, bool offered)
    {
        var w = WithCoins(coins);

        NextDrawAbove(highDraw);
        w.Gm.Play();

        Assert.Equal(offered, w.Gm.protectionDealPanel.activeSelf);
        Assert.Equal(!offered, w.Gm.isPlaying);
        Assert.False(GameManager.hasProtection);
        Assert.Equal(coins, Prefs.GetInt("coins"));
    }

    [Fact]
    public void WhileTheOfferIsShownAnotherPressDrawsAgain()
    {
        var w = WithCoins(101);
        NextDrawAbove(true);
        w.Gm.Play();

        NextDrawAbove(false);
        w.Gm.Play();

        Assert.True(w.Gm.isPlaying);
    }

    [Fact]
    public void BuyingProtectionLeavesOneCoinClosesTheOfferAndShowsTheBadge()
    {
        var w = WithCoins(101);
        NextDrawAbove(true);
        w.Host.Click(MenuWorld.ButtonNamed("Play Button"));

        w.Host.Click(MenuWorld.ButtonNamed("Buy Button"));

        Assert.Equal(1, Prefs.GetInt("coins"));
        Assert.Equal("1", w.Gm.coinsTxt.text);
        Assert.True(GameManager.hasProtection);
        Assert.True(w.Gm.isPlaying);
        Assert.False(w.Gm.protectionDealPanel.activeSelf);
        Assert.True(w.Gm.protectionEnabledPanel.activeInHierarchy);
    }

    [Fact]
    public void DecliningTheOfferStartsTheRunWithoutProtection()
    {
        var w = WithCoins(101);
        NextDrawAbove(true);
        w.Gm.Play();

        w.Host.Click(MenuWorld.ButtonNamed("No Thanks Button"));

        Assert.Equal(101, Prefs.GetInt("coins"));
        Assert.False(GameManager.hasProtection);
        Assert.True(w.Gm.isPlaying);
        Assert.False(w.Gm.protectionDealPanel.activeSelf);
        Assert.False(w.Gm.protectionEnabledPanel.activeSelf);
    }

    [Fact]
    public void PressingPlayTwiceStartsOneSequence()
    {
        var w = WithCoins(0);

        w.Host.Click(MenuWorld.ButtonNamed("Play Button"));
        w.Gm.Play();
        w.RunFor(6f);

        Assert.Equal(1, w.Gm.env.GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal(1, w.Gm.mc.myAudioSource.PlayCount);
        Assert.Equal(1, w.Device.Vibrations);
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(10, 0)]
    public void TheEngineSoundIsTheSelectedCarsClipModuloTheClips(int car, int clip)
    {
        var w = new MenuWorld(beforeLaunch: () =>
        {
            Prefs.SetInt("firstTime", 1);
            Prefs.SetInt("selectedCar", car);
        });
        Assert.Equal(5, w.Gm.carSoundClips.Length);

        w.Gm.ForcePlay(false);
        w.RunFor(5.05f);

        Assert.Same(w.Gm.carSoundClips[clip], w.Gm.mc.myAudioSource.clip);
        Assert.True(w.Gm.mc.myAudioSource.isPlaying);
    }

    [Fact]
    public void TheSequenceHandsOverToTheRealCarAtFiveSecondsWithTheCameraFollowingFromOne()
    {
        var w = WithCoins(0);
        var gm = w.Gm;
        gm.Play();
        Assert.False(gm.mainMenuPanel.activeSelf);
        Assert.False(gm.myCar.activeSelf);
        Assert.True(gm.fakeCar.activeSelf);

        w.RunFor(0.99f);
        Assert.False(w.Rig.isPlaying);
        w.RunFor(0.02f);
        Assert.True(w.Rig.isPlaying);
        Assert.Equal(1, w.Device.Vibrations);

        w.RunFor(0.4f);
        Assert.Equal(MenuPlaces.DoorSpot, gm.brusko.transform.position);
        Assert.Equal(90f, gm.brusko.transform.eulerAngles.Y, 0.01f);

        w.RunFor(3.57f);
        Assert.False(gm.myCar.activeSelf);
        Assert.True(gm.brusko.activeSelf);
        w.RunFor(0.02f);
        Assert.True(gm.myCar.activeSelf);
        Assert.True(gm.mc.isDriving);
        Assert.False(gm.fakeCar.activeSelf);
        Assert.False(gm.brusko.activeSelf);
        Assert.False(gm.env.activeSelf);
        Assert.Equal(w.Rig.offset, w.Rig.targetOffset);

        var z = gm.myCar.transform.position.Z;
        w.RunFor(0.5f);
        Assert.True(gm.myCar.transform.position.Z > z);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheDebugKeyPlaysOnlyWhenDebugKeysAreOn(bool debugKeys, bool plays)
    {
        var w = WithCoins(0);
        GameSettings.Current.DebugKeys = debugKeys;

        w.Host.HoldKey(Key.F2, true);
        w.Host.Step();

        Assert.Equal(plays, w.Gm.isPlaying);
    }
}
