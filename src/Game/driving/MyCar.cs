/*
 * Holds the player's car state in public fields that other classes read directly. AutoPlayer
 * steers only while isDriving is true, and ObstacleGenerator places traffic and barriers by the
 * car's speed.
 */
namespace EndlessDrive.Game.Driving;

/// <summary>The player's car: drive, steer, HUD, crash and continue.</summary>
public sealed partial class MyCar : Component
{
    public bool isDriving;
    public Camera myCamera = null!;
    public Rigidbody rb = null!;
    /// <summary>
    /// Z serves as the forward speed. ObstacleGenerator makes no barrier below 15, and RoadPlanner
    /// scales its look-ahead by it.
    /// </summary>
    public Vector3 localVelocity;
    public float acceleration = 1f;
    public float startSpeed = 1f;
    public float touchSensitivity = 1f;
    public Transform speedometer = null!;
    public Label speedometerTxt = null!;
    public Label distanceTxt = null!;
    public GameObject tip = null!;
    public GameObject blackSmoke = null!;
    public int totalCoinsEarned;
    public float sens;
    public float finalAccelerationMulti = 1f;
    public float deltaTouch;
    public AudioSource myAudioSource = null!;
    public AudioSource myAudioSource2 = null!;
    public float addToDistanceDriven;
    public GameObject lostPanel = null!;
    public Label totalCoinsEarnedTxt = null!;
    public Label drivenDistanceTxt = null!;

    public void OnAdFinished() => throw new NotImplementedException();
}
