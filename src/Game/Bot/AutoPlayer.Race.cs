using System.Globalization;
using EndlessDrive.Game.Race;

namespace EndlessDrive.Game.Bot;

// The automatic player in the online race: it earns the entry fee with an ad if it must, opens the
// race from the menu, types its name, finds a race, presses its own ready button once and waits
// on the result. Each screen is captured once, so a run can be looked at afterwards.
public sealed partial class AutoPlayer
{
    private readonly HashSet<string> raceCaptures = new();
    private bool readyPressed;
    private bool backspaceHeld;
    private float raceMovingFor;

    private string RaceName => string.IsNullOrWhiteSpace(settings.RaceName)
        ? "Bot " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
        : settings.RaceName.Trim();

    /// <summary>
    /// In the main menu: the race button, after an ad for coins when the fee is not there. A racing
    /// player never presses PLAY: while the ad is still loading it waits for its button.
    /// </summary>
    private bool TryOpenRace(InputFrame frame, float dt)
    {
        if (!settings.Race) return false;
        // One race a run: after its result the player stays in the menu, so the coins it reported stay.
        if (raceCaptures.Contains("race-end")) return true;
        if (Wallet.Balance < Multiplayer.ENTRY_FEE) TryPress(frame, dt, out _, "+200");
        else TryPress(frame, dt, out _, "ONLINE RACE");
        return true;
    }

    /// <summary>Plays the race scene's screens; true while the race scene is the one shown.</summary>
    private bool PlayRace(InputFrame frame, float dt)
    {
        if (SceneManager.ActiveSceneName != "Multiplayer") return false;
        frame.KeysDown.Remove(Key.Backspace);
        var m = Multiplayer.Instance;
        if (m == null) return true;

        if (m.usernamePanel.activeInHierarchy)
        {
            TypeName(frame, dt);
            return true;
        }
        if (m.mainMenu.activeInHierarchy)
        {
            CaptureOnce("race-lobby");
            TryPress(frame, dt, out _, "FIND RACE");
            return true;
        }
        if (m.endPanel.activeInHierarchy)
        {
            if (CaptureOnce("race-end"))
                Log.Info($"bot: race over: {m.endTxt.text.Replace('\n', ' ')}; I am {RaceName}; coins {Wallet.Balance}");
            return true;
        }
        if (m.whileGamePanel.activeInHierarchy)
        {
            raceMovingFor += GameSeconds;
            if (raceMovingFor > 2f) CaptureOnce("race-driving");
            return true;
        }
        if (m.gamePanel.activeInHierarchy)
        {
            if (NetworkPlayer.hasStarted) CaptureOnce("race-countdown");
            else if (!readyPressed && TryPress(frame, dt, out var pressed, RaceName.ToUpperInvariant() + ": NOT READY") && pressed)
            {
                readyPressed = true;
                CaptureOnce("race-ready");
            }
        }
        return true;
    }

    /// <summary>Clicks the name field, clears it key by key and types the name, then confirms.</summary>
    private void TypeName(InputFrame frame, float dt)
    {
        var field = GameObject.Find("Name Input")?.GetComponent<InputField>();
        if (field == null) return;
        var name = RaceName;
        if (field.text == name)
        {
            TryPress(frame, dt, out _, "OK");
            return;
        }
        if (!field.isFocused)
        {
            frame.PointerPosition = UISystem.ScreenCenterOf(field);
            frame.PointerDown = true;
            releaseNext = true;
            return;
        }
        if (!name.StartsWith(field.text, StringComparison.Ordinal))
        {
            // One character per key press: press on one frame, let go on the next.
            backspaceHeld = !backspaceHeld;
            if (backspaceHeld) frame.KeysDown.Add(Key.Backspace);
            return;
        }
        frame.TypedChars.AddRange(name[field.text.Length..]);
        Log.Info("bot: typed the race name " + name);
    }

    private bool CaptureOnce(string name)
    {
        if (!raceCaptures.Add(name)) return false;
        ScreenCapture.Request(name);
        return true;
    }
}
