namespace EndlessDrive.Engine;

/// <summary>A rectangle in UI units: x to the right, y downward, origin at the top left.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}

/// <summary>
/// Anchored layout of a screen element inside its parent element (or the whole screen). UI units
/// are the pixels of a 1280×720 window; a larger or smaller window scales everything alike.
/// Anchors are fractions of the parent with (0, 0) the top left; the pivot is a fraction of this
/// element; <see cref="anchoredPosition"/> moves the pivot from the anchor point.
/// </summary>
public sealed class UIRect : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Pixels per UI unit for the current window.</summary>
    public static float ScaleFactor => MathF.Max(0.01f, MathF.Min(Screen.width / ReferenceWidth, Screen.height / ReferenceHeight));

    /// <summary>The whole window in UI units.</summary>
    public static Rect ScreenRect => new(0, 0, Screen.width / ScaleFactor, Screen.height / ScaleFactor);

    /// <summary>This element's rectangle in UI units.</summary>
    public Rect rect
    {
        get
        {
            var parentRect = transform.parent?.gameObject.GetComponent<UIRect>()?.rect ?? ScreenRect;
            var w = (anchorMax.X - anchorMin.X) * parentRect.width + sizeDelta.X;
            var h = (anchorMax.Y - anchorMin.Y) * parentRect.height + sizeDelta.Y;
            var ax = parentRect.x + (anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X) * parentRect.width;
            var ay = parentRect.y + (anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y) * parentRect.height;
            var px = ax + anchoredPosition.X;
            var py = ay + anchoredPosition.Y;
            return new Rect(px - pivot.X * w, py - pivot.Y * h, w, h);
        }
    }

    /// <summary>This element's rectangle in window pixels.</summary>
    public Rect screenRect
    {
        get
        {
            var r = rect;
            var s = ScaleFactor;
            return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
        }
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public UIRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>A fixed-size element whose pivot sits at <paramref name="anchor"/> of the parent plus <paramref name="offset"/>.</summary>
    public UIRect Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = offset;
        sizeDelta = size;
        return this;
    }
}
