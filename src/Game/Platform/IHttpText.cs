namespace EndlessDrive.Game.Platform;

/// <summary>Fetches a text by HTTP GET (the version file). Throws nothing: a failure is an answer.</summary>
public interface IHttpText
{
    Task<HttpTextAnswer> GetAsync(string url, CancellationToken cancel);
}

public sealed record HttpTextAnswer(bool Ok, string Text, string Error);
