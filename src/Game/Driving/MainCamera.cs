using System.Collections;

namespace EndlessDrive.Game.Driving;

/// <summary>
/// The camera rig: menu, shop, push-ups and follow views, and the shake. The component sits on the
/// camera object; it moves the camera's parent (the rig) and turns and shakes the camera itself.
/// </summary>
public sealed class MainCamera : Component
{
    public static MainCamera? Instance { get; set; }

    public Vector3 startOffset;
    public Vector3 offset;
    public Vector3 currentOffset;
    public Vector3 targetOffset;
    public Vector3 lobbyTarget;
    public Vector3 lobbyTargetRotation;
    public Vector3 pushupsTargetRotation;
    public Vector3 shopTargetRotation;
    public Vector3 shopTarget;
    public Transform target = null!;
    public bool isPlaying;
    public bool isShop;
    public bool isPushups;

    protected override void Awake()
    {
        Instance = this;
        targetOffset = startOffset;
    }

    protected override void FixedUpdate()
    {
        var h = Time.fixedDeltaTime;
        currentOffset += (targetOffset - currentOffset) * 0.1f;

        Vector3 goal;
        Quaternion look;
        if (isPlaying)
        {
            // The height is absolute: the camera does not bob with the car.
            var t = target.position;
            goal = new Vector3(t.X + currentOffset.X, currentOffset.Y, t.Z + currentOffset.Z);
            look = Quaternion.Identity;
        }
        else
        {
            goal = isShop ? shopTarget : lobbyTarget;
            look = Euler.FromDegrees(isShop ? shopTargetRotation : isPushups ? pushupsTargetRotation : lobbyTargetRotation);
        }

        // Measured from the camera, shake included; while following the rig lands exactly on the goal.
        var from = transform.position;
        var k = Math.Clamp(h * (isPlaying ? 50f : 2f), 0f, 1f);
        var rig = transform.parent ?? transform;
        rig.position = from + (goal - from) * k;
        transform.rotation = Euler.Lerp(transform.rotation, look, h * 5f);
    }

    /// <summary>
    /// While following, the rig is put on the car again after the car has moved this frame: the physics
    /// step runs at 50 Hz and the car moves at the frame rate, so following in the physics step alone
    /// would let the car judder back and forth on screen, by metres at top speed.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!isPlaying) return;
        var t = target.position;
        var rig = transform.parent ?? transform;
        rig.position = new Vector3(t.X + currentOffset.X, currentOffset.Y, t.Z + currentOffset.Z);
    }

    /// <summary>For scene events; code starts <see cref="IenuShake"/> on the rig itself.</summary>
    public void Shake(float duration, float size) => StartRoutine(IenuShake(duration, size));

    /// <summary>
    /// Jitters the camera inside the rig once per frame, then puts it back in place. The body is one
    /// the engine reuses, so a shake started with <see cref="Component.StartRoutine"/> (every coin
    /// pickup shakes) allocates nothing.
    /// </summary>
    public IEnumerator IenuShake(float duration, float size) => ReusableRoutine.Rent<ShakeBody>().Set(transform, duration, size);

    private sealed class ShakeBody : ReusableRoutine
    {
        private Transform camera = null!;
        private float duration, size, elapsed;
        private bool settled;

        public ShakeBody Set(Transform shaken, float seconds, float amount)
        {
            camera = shaken;
            duration = seconds;
            size = amount;
            elapsed = 0f;
            settled = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (elapsed < duration)
            {
                var a = Rng.Range(-size, size);
                var b = Rng.Range(-size, size);
                var c = Rng.Range(-size, size);
                camera.localPosition = new Vector3(a, b, c);
                elapsed += Time.deltaTime;
                return true;
            }
            if (!settled)
            {
                settled = true;
                camera.localPosition = Vector3.Zero;
            }
            return false;
        }

        protected override void Clear() => camera = null!;
    }
}
