namespace EndlessDrive.Game.Shell;

/// <summary>
/// Hides what a cover stands over while the cover is shown, so the cover's own text is the only one
/// there (the gym's exercise buttons while an exercise runs), and shows it again once the cover goes.
/// </summary>
public sealed class CoverSwap : Component
{
    public GameObject cover = null!;
    public GameObject covered = null!;

    protected override void LateUpdate()
    {
        var show = !cover.activeSelf;
        if (covered.activeSelf != show) covered.SetActive(show);
    }
}
