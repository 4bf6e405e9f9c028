namespace EndlessDrive.Game.Shell;

/// <summary>
/// Closes the gap an optional row leaves when it is hidden (the game-over card's CONTINUE when the
/// game runs without ads): the rows below it move up by the row's height and the card shrinks by as
/// much, and both go back when the row shows again.
/// </summary>
public sealed class GapCloser : Component
{
    public GameObject row = null!;
    public UIRect card = null!;
    public UIRect[] below = [];
    public float gap;

    private bool closed;

    protected override void LateUpdate()
    {
        var close = !row.activeSelf;
        if (close == closed) return;
        closed = close;
        var shift = close ? -gap : gap;
        foreach (var r in below) r.anchoredPosition += new Vector2(0, shift);
        card.sizeDelta += new Vector2(0, shift);
    }
}
