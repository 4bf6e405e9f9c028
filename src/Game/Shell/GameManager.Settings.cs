namespace EndlessDrive.Game.Shell;

// The settings screen: steering sensitivity, vibration, theme, and deleting all data.
public sealed partial class GameManager
{
    public void SetSens(float sensitivity) => Prefs.SetFloat("sens", sensitivity);

    public void SetVibration(int on) => Prefs.SetInt("vibration", on);

    /// <summary>Vibrates once unless the player switched vibration off (only 0 silences it).</summary>
    public static void Vibrate()
    {
        if (Prefs.GetInt("vibration", 1) != 0) Handheld.Vibrate();
    }

    public void RefreshTheme()
    {
        var theme = Prefs.GetInt("theme");
        themeDD.SetValueWithoutNotify(theme);
        OnThemeChanged(theme);
    }

    /// <summary>Themes 0, 1, 2 are day, sunset and night; any other number is kept but changes nothing.</summary>
    public void OnThemeChanged(int newTheme)
    {
        if (newTheme == 2) RenderSettings.skybox = NightMat;
        else if (newTheme == 1) RenderSettings.skybox = SunsetMat;
        else if (newTheme == 0) RenderSettings.skybox = dayMat;
        Prefs.SetInt("theme", newTheme);
    }

    /// <summary>Empties both stores and writes them before quitting, so the next launch is a first run.</summary>
    public void DeleteAllData()
    {
        Prefs.DeleteAll();
        Credentials.DeleteAll();
        Driving.GhostStore.Delete(Driving.GhostFile.PathBesidePreferences());
        Prefs.Save();
        Credentials.Save();
        Application.Quit();
    }

    public void OpenURL(string url) => Application.OpenURL(url);

    public void LoadMultiplayer() => SceneManager.LoadScene("Multiplayer");
}
