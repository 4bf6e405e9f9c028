namespace EndlessDrive.Game;

public enum AdFailure { None, Initialize, Load, Show }

public sealed class MockAdSettings
{
    public string AndroidGameId { get; set; } = "5000001";
    public bool TestMode { get; set; } = true;
    /// <summary>Seconds until initialisation completes.</summary>
    public float InitializeSeconds { get; set; } = 0.5f;
    /// <summary>Seconds until a requested unit is loaded.</summary>
    public float LoadSeconds { get; set; } = 1f;
    /// <summary>Seconds an interstitial takes to come in, so the moment before it is seen; at most half its close time.</summary>
    public float InterstitialLeadInSeconds { get; set; } = 0.8f;
    /// <summary>Seconds after which an interstitial may be closed.</summary>
    public float InterstitialCloseAfterSeconds { get; set; } = 3f;
    /// <summary>Length of a rewarded ad; watched to the end it completes.</summary>
    public float RewardedSeconds { get; set; } = 5f;
    /// <summary>Seconds after which a rewarded ad may be skipped.</summary>
    public float RewardedSkipAfterSeconds { get; set; } = 1f;
    /// <summary>Makes one operation of the service fail, so every failure path can be seen.</summary>
    public AdFailure Fail { get; set; } = AdFailure.None;
}
