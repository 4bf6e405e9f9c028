using System.Collections;

namespace EndlessDrive.Game.Shell;

// The gym: push-ups and the bench press raise the strength boost that every car's pull grows by.
public sealed partial class GameManager
{
    public const float PUSHUPS_SECONDS = 15f, BENCH_PRESS_SECONDS = 10f;

    private static readonly WaitForSecondsRealtime RepetitionWait = new(1f);
    private static readonly WaitForSecondsRealtime LiftWait = new(0.1f);

    /// <summary>How much harder every car pulls in a run for the boost earned so far.</summary>
    public static float RunBoostMultiplier => 1f + boost / 100f;

    /// <summary>How much harder a car pulls in the online race for the boost earned so far.</summary>
    public static float RaceBoostMultiplier => 1f + boost / 30f;

    public void GymButtonPressed() => ShakeThen(GymButtonPressedDelay);

    public void GymToCars() => ShakeThen(GymToCarsDelay);

    public void CloseGymButtonPressed() => ShakeThen(CloseGymButtonPressedDelay);

    private void ShakeThen(Action delayed)
    {
        var rig = Driving.MainCamera.Instance!;
        rig.StartCoroutine(rig.IenuShake(0.2f, 0.2f));
        Invoke(delayed, 0.1f);
    }

    public void GymButtonPressedDelay()
    {
        env.SetActive(false);
        gymGO.SetActive(true);
    }

    public void GymToCarsDelay()
    {
        env.SetActive(false);
        gymGO.SetActive(false);
    }

    public void CloseGymButtonPressedDelay()
    {
        env.SetActive(true);
        gymGO.SetActive(false);
    }

    public void Pushups()
    {
        if (!StartExercise(HeroAnimator.Pushup, true)) return;
        Invoke(StopDoingGym, PUSHUPS_SECONDS);
        StartCoroutine(IenuOnPushUps());
    }

    public void BenchPress()
    {
        if (!StartExercise(HeroAnimator.BenchPress, false)) return;
        Invoke(StopDoingGym, BENCH_PRESS_SECONDS);
        StartCoroutine(IenuOnPress());
    }

    /// <summary>The common start of an exercise; every third one started on this device shows an interstitial first.</summary>
    private bool StartExercise(string parameter, bool pushupsView)
    {
        if (isDoingGym) return false;
        Prefs.SetInt("gymAds", Prefs.GetInt("gymAds") + 1);
        if (Prefs.GetInt("gymAds") % 3 == 0) ShowInterstitialAd();
        Driving.MainCamera.Instance!.isPushups = pushupsView;
        disableGymPanel.SetActive(true);
        isDoingGym = true;
        HeroRig().SetBool(parameter, true);
        return true;
    }

    public void StopDoingGym() => isDoingGym = false;

    public IEnumerator IenuOnPushUps()
    {
        while (isDoingGym)
        {
            yield return RepetitionWait;
            Repetition(Rng.Range(0.1f, 0.6f));
        }
        HeroRig().SetBool(HeroAnimator.Pushup, false);
        Driving.MainCamera.Instance!.isPushups = false;
        yield return RepetitionWait;
        disableGymPanel.SetActive(false);
    }

    public IEnumerator IenuOnPress()
    {
        yield return LiftWait;
        var bar = bench.transform;
        var hands = bruskoBenchParent.transform;
        bar.position = new Vector3(bar.position.X, hands.position.Y + 0.05f, bar.position.Z);
        bar.SetParent(hands, true);
        while (isDoingGym)
        {
            yield return RepetitionWait;
            Repetition(Rng.Range(0.6f, 0.8f));
        }
        HeroRig().SetBool(HeroAnimator.BenchPress, false);
        Driving.MainCamera.Instance!.isPushups = false;
        // Back on its rack, not left hanging where the hands let go of it.
        bar.SetParent(benchParent.transform, false);
        bar.localPosition = Vector3.Zero;
        bar.localRotation = Quaternion.Identity;
        yield return RepetitionWait;
        disableGymPanel.SetActive(false);
    }

    private void Repetition(float gain)
    {
        Vibrate();
        boost += gain;
        StrengthTxt.text = StrengthText(boost, Application.Device.Culture);
    }

    /// <summary>"+0.35% <color=white>Strength Boost</color>", with the player's decimal separator.</summary>
    public static string StrengthText(float boost, IFormatProvider culture) =>
        string.Format(culture, "+{0:F2}% <color=white>Strength Boost</color>", boost);

    private Animator HeroRig() => brusko.transform.GetChild(0).GetComponent<Animator>()!;
}
