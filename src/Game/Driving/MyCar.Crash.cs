using System.Globalization;
using EndlessDrive.Game.Ads;

namespace EndlessDrive.Game.Driving;

public sealed partial class MyCar
{
    public const string BEST_SCORE_KEY = "bestScore";

    private readonly List<GameObject> obstaclesToRemove = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Obstacle") || lostPanel.activeSelf) return;
        if (host != null && host.TakeProtection()) return;
        var rig = myCamera.GetComponent<MainCamera>();
        rig?.StartRoutine(rig.IenuShake(0.9f, 0.3f));
        if (AdBackend.Web) Cursor.visible = true;
        host?.Vibrate();
        if (AdBackend.Mobile && Rng.value > 0.5f) FindObjectOfType<InterstitialAdExample>()?.ShowAd();
        windSound.enabled = false;
        lostPanel.SetActive(true);
        var coins = new HudText(stackalloc char[16]);
        coins.Append(totalCoinsEarned);
        totalCoinsEarnedTxt.SetText(coins.Text);

        var d = DistanceKm;
        // A run on the daily road counts for that day's board only; the two bests never mix.
        var day = host?.DailyRoadDate;
        var best = day is { } date ? Daily.DailyBest.Read(date) : ReadBestScore();
        var newBest = best < d;
        if (newBest && day is { } today) Daily.DailyBest.Offer(today, d);
        else if (newBest)
        {
            Prefs.SetString(BEST_SCORE_KEY, FormatKm(d));
            ghost?.SaveBest();
        }
        var driven = new HudText(stackalloc char[24]);
        driven.Append(d, "F1");
        driven.Append(" KM");
        drivenDistanceTxt.SetText(driven.Text);
        ShowBest(newBest ? d : best, newBest);
        isDriving = false;
        myCamera.fieldOfView = 87f;
    }

    /// <summary>
    /// The best distance as stored; absent or unreadable text counts as 0. Written and read in the
    /// invariant format, so a device whose number format changes still reads its own record.
    /// </summary>
    public static float ReadBestScore() =>
        float.TryParse(Prefs.GetString(BEST_SCORE_KEY), NumberStyles.Float, CultureInfo.InvariantCulture, out var best) ? best : 0f;

    private void ShowBest(float bestKm, bool newBest)
    {
        var text = new HudText(stackalloc char[32]);
        text.Append("BEST  ");
        text.Append(bestKm, "F1");
        text.Append(" KM");
        bestDistanceTxt.SetText(text.Text);
        newBestMark.SetActive(newBest);
    }

    private static string FormatKm(float km) => km.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>The game-over panel's continue button: a rewarded ad decides.</summary>
    public void ContinueForAd() => host?.ContinueForAd();

    /// <summary>The rewarded ad was watched: clear the road everywhere and drive on at the crash speed.</summary>
    public void OnAdFinished()
    {
        GameObject.FindGameObjectsWithTag("Obstacle", obstaclesToRemove);
        foreach (var o in obstaclesToRemove) Destroy(o);
        obstaclesToRemove.Clear();
        lostPanel.SetActive(false);
        windSound.enabled = true;
        isDriving = true;
    }

    public void RestartGame()
    {
        Time.timeScale = 1f;
        Prefs.SetInt("autoPlay", 1);
        // A daily run restarts on the daily road.
        if (host?.DailyRoadDate != null) Prefs.SetInt(Daily.DailyRoad.AUTO_PLAY_KEY, 1);
        SceneManager.LoadScene(0);
    }

    public void GoHome() => SceneManager.LoadScene(0);
}
