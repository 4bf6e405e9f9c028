namespace EndlessDrive.Game.Shell;

/// <summary>
/// A vertical list of equally tall rows, in the order of <see cref="rows"/>: the mouse wheel and a
/// drag move it, rows outside the viewport are hidden. Allocates nothing per frame.
/// </summary>
public sealed class ScrollList : Component
{
    public List<GameObject> rows = new();
    public float rowHeight = 56f;
    public float viewportHeight = 400f;
    /// <summary>How far the list is scrolled, in UI units from the top.</summary>
    public float offset;

    private float lastPointerY;
    private bool dragging;
    private int laidOutCount = -1;
    private float laidOutOffset = -1f;

    public float MaxOffset => MathF.Max(0f, RowCount * rowHeight - viewportHeight);
    public int RowCount => rows.Count;

    public void Refresh() => laidOutCount = -1;

    public void ScrollIntoView(int row)
    {
        var top = row * rowHeight;
        if (top < offset) offset = top;
        else if (top + rowHeight > offset + viewportHeight) offset = top + rowHeight - viewportHeight;
        offset = Math.Clamp(offset, 0f, MaxOffset);
        Layout();
    }

    /// <summary>True when the row is fully inside the viewport.</summary>
    public bool IsVisible(int row) => row * rowHeight >= offset - 0.01f && (row + 1) * rowHeight <= offset + viewportHeight + 0.01f;

    protected override void Update()
    {
        var rect = GetComponent<UIRect>();
        var over = rect != null && rect.screenRect.Contains(Input.mousePosition);
        if (over && Input.scrollDelta != 0f) offset -= Input.scrollDelta * rowHeight;
        if (Input.pointerPressedThisFrame && over)
        {
            dragging = true;
            lastPointerY = Input.mousePosition.Y;
        }
        else if (dragging && Input.pointerHeld)
        {
            offset -= (Input.mousePosition.Y - lastPointerY) / UIRect.ScaleFactor;
            lastPointerY = Input.mousePosition.Y;
        }
        else
        {
            dragging = false;
        }
        offset = Math.Clamp(offset, 0f, MaxOffset);
        if (laidOutCount != RowCount || laidOutOffset != offset) Layout();
    }

    private void Layout()
    {
        var n = RowCount;
        for (var i = 0; i < n; i++)
        {
            var row = rows[i];
            var y = i * rowHeight - offset;
            if (row.GetComponent<UIRect>() is { } r) r.anchoredPosition = new Vector2(r.anchoredPosition.X, y);
            row.SetActive(y >= -0.01f && y + rowHeight <= viewportHeight + 0.01f);
        }
        laidOutCount = n;
        laidOutOffset = offset;
    }
}
