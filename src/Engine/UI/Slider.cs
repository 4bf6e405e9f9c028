/*
 * Keeps a number between two ends and raises onValueChanged only when an assignment to value
 * changes it.
 */
namespace EndlessDrive.Engine;

/// <summary>A value between two ends, set by dragging its handle; whole numbers only when asked.</summary>
public sealed class Slider : Component
{
    private float current;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public UIEvent<float> onValueChanged = new();
    public bool interactable = true;
    public Color fillColor = new(0.3f, 0.75f, 1f);

    public float value
    {
        get => current;
        set
        {
            // Math.Clamp throws when its lower bound exceeds the upper, so the ends are sorted
            // first. Rounding sends halves to the even number: 2.5 becomes 2.
            var v = Math.Clamp(wholeNumbers ? MathF.Round(value) : value, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
            if (v == current) return;
            current = v;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>
    /// Equal ends would divide by zero; ends 10 and 0 with 2.5 give 0.75.
    /// </summary>
    public float normalizedValue => maxValue == minValue ? 0f : (current - minValue) / (maxValue - minValue);

    public void SetValueWithoutNotify(float v) =>
        current = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
}
