namespace EndlessDrive.Game.Shell;

/// <summary>
/// A vertical list of equally tall rows that makes only the rows in view: <see cref="itemCount"/>
/// items, shown through the few row objects of <see cref="rows"/> (as many as fit the viewport, and
/// one more), each bound to the item it shows by <see cref="bind"/> when that changes. The mouse
/// wheel and a drag move it; an item is shown only when its row is wholly inside the viewport. A
/// list of any length costs the same per frame, and allocates nothing per frame.
/// </summary>
public sealed class ScrollList : Component
{
    /// <summary>The row objects, in order from the top of the viewport; their owner makes them.</summary>
    public List<GameObject> rows = new();
    /// <summary>Shows item <c>index</c> on a row object.</summary>
    public Action<GameObject, int>? bind;
    public int itemCount;
    public float rowHeight = 56f;
    public float viewportHeight = 400f;
    /// <summary>How far the list is scrolled, in UI units from the top.</summary>
    public float offset;

    private float lastPointerY;
    private bool dragging;
    private bool laidOut;
    private float laidOutOffset = -1f;
    private int[] bound = [];

    /// <summary>Row objects a viewport needs: the rows that fit, plus one for a row cut at each edge.</summary>
    public int RowsNeeded => (int)MathF.Ceiling(viewportHeight / rowHeight) + 1;

    public float MaxOffset => MathF.Max(0f, RowCount * rowHeight - viewportHeight);
    public int RowCount => itemCount;

    /// <summary>Lays the rows out again on the next frame and binds every one of them afresh.</summary>
    public void Refresh()
    {
        laidOut = false;
        Array.Fill(bound, -1);
    }

    public void ScrollIntoView(int item)
    {
        var top = item * rowHeight;
        if (top < offset) offset = top;
        else if (top + rowHeight > offset + viewportHeight) offset = top + rowHeight - viewportHeight;
        offset = Math.Clamp(offset, 0f, MaxOffset);
        Layout();
    }

    /// <summary>True when the item's row is fully inside the viewport.</summary>
    public bool IsVisible(int item) => item >= 0 && item < itemCount &&
                                      item * rowHeight >= offset - 0.01f && (item + 1) * rowHeight <= offset + viewportHeight + 0.01f;

    /// <summary>The item a row object shows, or -1 when it shows none.</summary>
    public int ItemOf(GameObject row)
    {
        var i = rows.IndexOf(row);
        return i >= 0 && i < bound.Length && row.activeSelf ? bound[i] : -1;
    }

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
        if (!laidOut || laidOutOffset != offset) Layout();
    }

    private void Layout()
    {
        if (bound.Length != rows.Count)
        {
            bound = new int[rows.Count];
            Array.Fill(bound, -1);
        }
        offset = Math.Clamp(offset, 0f, MaxOffset);
        var first = rowHeight > 0f ? (int)MathF.Floor(offset / rowHeight) : 0;
        for (var j = 0; j < rows.Count; j++)
        {
            var row = rows[j];
            var item = first + j;
            var y = item * rowHeight - offset;
            var shown = item < itemCount && y >= -0.01f && y + rowHeight <= viewportHeight + 0.01f;
            if (shown)
            {
                if (row.GetComponent<UIRect>() is { } r) r.anchoredPosition = new Vector2(r.anchoredPosition.X, y);
                if (bound[j] != item)
                {
                    bind?.Invoke(row, item);
                    bound[j] = item;
                }
            }
            if (row.activeSelf != shown) row.SetActive(shown);
        }
        laidOut = true;
        laidOutOffset = offset;
    }
}
