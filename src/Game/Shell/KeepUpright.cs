namespace EndlessDrive.Game.Shell;

/// <summary>
/// Keeps a mark upright on screen whatever its parents are turned by (the wheel's ✕, which read as a
/// "+" when it turned with its slot), after the turns of the frame are made.
/// </summary>
public sealed class KeepUpright : Component
{
    protected override void LateUpdate()
    {
        var parent = transform.parent;
        if (parent == null) return;
        var upright = Quaternion.Inverse(parent.rotation);
        if (transform.localRotation != upright) transform.localRotation = upright;
    }
}
