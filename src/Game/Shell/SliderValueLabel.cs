using System.Globalization;

namespace EndlessDrive.Game.Shell;

/// <summary>Shows a slider's value with one decimal, rewritten only when the value moves.</summary>
public sealed class SliderValueLabel : Component
{
    public Slider slider = null!;
    public Label label = null!;
    private float shown = float.NaN;

    protected override void Update()
    {
        var v = slider.value;
        if (v == shown) return;
        shown = v;
        Span<char> text = stackalloc char[16];
        if (v.TryFormat(text, out var n, "0.0", CultureInfo.InvariantCulture)) label.SetText(text[..n]);
    }
}
