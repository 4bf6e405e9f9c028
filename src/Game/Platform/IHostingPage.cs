namespace EndlessDrive.Game.Platform;

/// <summary>
/// The web page that hosts the web build. The game calls the page's global functions by name, with no
/// arguments; the page answers by sending a named message with one text to a scene object by its name
/// (<see cref="PageMessages.Send"/>), between frames.
/// </summary>
public interface IHostingPage
{
    void CallFunction(string name);
}
