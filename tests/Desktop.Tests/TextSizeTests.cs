using EndlessDrive.Desktop.UiDrawing;

namespace EndlessDrive.Desktop.Tests;

public class TextSizeTests
{
    [Theory]
    [InlineData(16f, 0.5f, 24f)] // a 640x360 window: 8 px would be unreadable, 12 px is the floor
    [InlineData(30f, 0.5f, 30f)] // large enough already
    [InlineData(16f, 1f, 16f)] // 1280x720: untouched
    [InlineData(8f, 1f, 12f)]
    [InlineData(16f, 1.5f, 16f)]
    public void Small_texts_are_raised_to_a_legible_size_in_window_pixels(float size, float scale, float drawn)
    {
        var runs = new List<TextRun> { new(0, 4, size, Color.White, false, false), new(4, 2, 40f, Color.White, true, false) };
        TextPainter.KeepLegible(runs, scale);
        Assert.Equal(drawn, runs[0].Size, 3);
        Assert.Equal(40f, runs[1].Size);
        Assert.True(runs[0].Size * scale >= TextPainter.MinPixelSize - 1e-3f);
    }
}
