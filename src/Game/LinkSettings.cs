namespace EndlessDrive.Game;

public sealed class LinkSettings
{
    /// <summary>The video-platform profile the follow button opens.</summary>
    public string VideoProfile { get; set; } = "https://example.com/endlessdrive/videos";
}
