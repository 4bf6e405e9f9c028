/*
 * Switches the gym screen on and off and runs its two exercises. An exercise sets isDoingGym,
 * books StopDoingGym on the controller as its timer and starts a coroutine there. The coroutine
 * adds to GameManager.boost about once a second until the timer clears the flag, then resets
 * animation and camera and, a second later, hides disableGymPanel.
 */
using System.Collections;

namespace EndlessDrive.Game.Shell;

/// <summary>The gym: push-ups and the bench press raise the class-wide strength boost that every car's pull grows by.</summary>
public sealed class Gym(GameManager gm)
{
    private static readonly WaitForSecondsRealtime RepetitionWait = new(1f);
    private static readonly WaitForSecondsRealtime LiftWait = new(0.1f);

    public GameObject gymGO = null!;
    public Label StrengthTxt = null!;
    public bool isDoingGym;
    public GameObject disableGymPanel = null!;
    public GameObject bench = null!;
    public GameObject bruskoBenchParent = null!;
    public GameObject benchParent = null!;

    public void GymButtonPressed() => ShakeThen(gm.GymButtonPressedDelay);

    public void GymToCars() => ShakeThen(gm.GymToCarsDelay);

    public void CloseGymButtonPressed() => ShakeThen(gm.CloseGymButtonPressedDelay);

    /// <summary>The camera shakes, and the step comes 0.1 s later as a timed call of the controller.</summary>
    private void ShakeThen(Action delayed)
    {
        var rig = Driving.MainCamera.Instance!;
        rig.StartRoutine(rig.IenuShake(0.2f, 0.2f));
        gm.Invoke(delayed, 0.1f);
    }

    public void GymButtonPressedDelay() => Show(env: false, gym: true);

    public void GymToCarsDelay() => Show(env: false, gym: false);

    public void CloseGymButtonPressedDelay() => Show(env: true, gym: false);

    /// <summary>
    /// Opening shows only the gym and closing only env; going to the cars hides both.
    /// </summary>
    private void Show(bool env, bool gym)
    {
        gm.env.SetActive(env);
        gymGO.SetActive(gym);
    }

    public void Pushups()
    {
        // A refused start must return here, or a second stop timer and coroutine would run beside
        // the first.
        if (!StartExercise(HeroAnimator.Pushup, true)) return;
        gm.Invoke(gm.StopDoingGym, GameManager.PUSHUPS_SECONDS);
        gm.StartCoroutine(IenuOnPushUps());
    }

    public void BenchPress()
    {
        if (!StartExercise(HeroAnimator.BenchPress, false)) return;
        gm.Invoke(gm.StopDoingGym, GameManager.BENCH_PRESS_SECONDS);
        gm.StartCoroutine(IenuOnPress());
    }

    /// <summary>The common start of an exercise; every third one started on this device shows an interstitial first.</summary>
    private bool StartExercise(string parameter, bool pushupsView)
    {
        if (isDoingGym) return false;
        // Counted after the guard, so a refused press does not count; stored counts 1 and 2 pass
        // without an ad, 3 and 6 show one.
        Prefs.SetInt("gymAds", Prefs.GetInt("gymAds") + 1);
        if (Prefs.GetInt("gymAds") % 3 == 0) Interstitial.Show();
        Driving.MainCamera.Instance!.isPushups = pushupsView;
        disableGymPanel.SetActive(true);
        isDoingGym = true;
        HeroRig().SetBool(parameter, true);
        return true;
    }

    public void StopDoingGym() => isDoingGym = false;

    public IEnumerator IenuOnPushUps()
    {
        // The flag is tested only between waits, so a repetition already being waited for when the
        // timer clears it is still credited.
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
        // Only the height comes from the hands, 0.05 above them; keeping the world position in
        // SetParent then preserves X and Z while the bar follows the hands.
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

    /// <summary>
    /// The boost is static, so gains add up across scene loads; three push-ups add about 0.3 to
    /// 1.8, three presses 1.8 to 2.4.
    /// </summary>
    private void Repetition(float gain)
    {
        GameManager.Vibrate();
        GameManager.boost += gain;
        StrengthTxt.text = GameManager.StrengthText(GameManager.boost, Application.Device.Culture);
    }

    /// <summary>
    /// The first child of brusko must carry the Animator, or the callers' SetBool fails on null.
    /// </summary>
    private Animator HeroRig() => gm.brusko.transform.GetChild(0).GetComponent<Animator>()!;
}
