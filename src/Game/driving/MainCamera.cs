/*
 * Holds the camera rig's offsets, its lobby, shop and push-ups targets, and its mode flags as
 * public fields for other code to read and set. Instance starts as null, so callers must allow for
 * that.
 */
using System.Collections;

namespace EndlessDrive.Game.Driving;

/// <summary>The camera rig: menu, shop, push-ups and follow views, and the shake.</summary>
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

    public IEnumerator IenuShake(float duration, float size) => throw new NotImplementedException();
}
