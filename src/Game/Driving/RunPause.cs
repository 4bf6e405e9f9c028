namespace EndlessDrive.Game.Driving;

/// <summary>
/// Pauses a run: Esc, P (a gamepad's Start) or the HUD's pause button, and by itself when the window
/// loses the focus. Game time stops while paused; real-time waits, such as an ad's, go on. Only a
/// car on the road can be paused: the start sequence and the game-over panel have their own pace.
/// </summary>
public sealed class RunPause : Component
{
    public MyCar car = null!;
    public GameObject pausePanel = null!;

    private bool wasFocused = true;

    public bool IsPaused => pausePanel.activeSelf;

    public bool CanPause => car.isDriving && car.gameObject.activeInHierarchy && !car.lostPanel.activeSelf;

    protected override void Update()
    {
        var focused = Application.isFocused;
        var lostFocus = wasFocused && !focused;
        wasFocused = focused;
        if (IsPaused)
        {
            if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P)) Resume();
            return;
        }
        if (lostFocus || Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P)) Pause();
    }

    /// <summary>The HUD's pause button, the keys and a focus loss: stops game time and shows the pause panel.</summary>
    public void Pause()
    {
        if (IsPaused || !CanPause) return;
        Time.timeScale = 0f;
        car.windSound.enabled = false;
        pausePanel.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        pausePanel.SetActive(false);
        car.windSound.enabled = true;
        Time.timeScale = 1f;
    }

    /// <summary>Leaves the run for the menu; the reloaded scene runs at normal speed.</summary>
    public void Home()
    {
        Time.timeScale = 1f;
        car.GoHome();
    }
}
