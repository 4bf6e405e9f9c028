/*
 * Checks how rich text is split into runs, each with a position, size, colour and new-line mark,
 * and how a label stores its text. Most parser cases go through Describe, which flattens the runs
 * into one string, so that a whole result is compared at once. The label test needs a host and
 * watches a version counter instead of runs.
 */
using System.Globalization;

namespace EndlessDrive.Engine.Tests;

public class RichTextTests
{
    /// <summary>Each run as "text@size#RRGGBB", with "/" before a run that starts a new line.</summary>
    private static string Describe(string text, float baseSize = 20f, float pointScale = 0.5f)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, baseSize, pointScale, Color.White, false, true, runs);
        return string.Join(" ", runs.Select(r =>
            (r.NewLine ? "/" : "") + text.Substring(r.Start, r.Length) + "@" + r.Size.ToString(CultureInfo.InvariantCulture) + Hex(r.Color)));
    }

    private static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";

    /// <summary>
    /// A bare size is multiplied by the point scale, so 100 gives 100 * 0.5 = 50. A percentage is
    /// taken of the base size, not of the enclosing tag: 200% inside 50% gives 20 * 2 = 40, and
    /// closing it returns to 10. A blank line still yields a run, of length zero.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain@20#FFFFFF")]
    [InlineData("<size=100>DISTANCE:\n1.234 KM", "DISTANCE:@50#FFFFFF /1.234 KM@50#FFFFFF")]
    [InlineData("<size=150%>Big</size> small", "Big@30#FFFFFF  small@20#FFFFFF")]
    [InlineData("<size=50%>a<size=200%>b</size>c", "a@10#FFFFFF b@40#FFFFFF c@10#FFFFFF")]
    [InlineData("<color=#FF8000>x</color>y", "x@20#FF8000 y@20#FFFFFF")]
    [InlineData("<color=white>a<color=\"#102030\">b", "a@20#FFFFFF b@20#102030")]
    [InlineData("<COLOR=Black>k", "k@20#000000")]
    [InlineData("one<br>two\nthree", "one@20#FFFFFF /two@20#FFFFFF /three@20#FFFFFF")]
    [InlineData("a\n\nb", "a@20#FFFFFF /@20#FFFFFF /b@20#FFFFFF")]
    [InlineData("</size></color>z", "z@20#FFFFFF")]
    public void Tags_set_the_size_and_colour_of_the_text_they_open_until_closed(string text, string expected)
    {
        Assert.Equal(expected, Describe(text));
    }

    [Theory]
    [InlineData("<b>x</b>", "x")]
    [InlineData("2 < 3 > 1", "2 < 3 > 1")]
    [InlineData("<color=nocolour>a", "<color=nocolour>a")]
    [InlineData("<size=big>a", "<size=big>a")]
    [InlineData("<unknown>a<", "<unknown>a<")]
    [InlineData("<color=green>12</color> coins", "12 coins")]
    public void Unknown_or_broken_tags_stay_as_text(string text, string plain)
    {
        Assert.Equal(plain, RichText.Plain(text));
    }

    [Theory]
    [InlineData("red", 0)]
    [InlineData("green", 1)]
    [InlineData("blue", 2)]
    public void A_colour_by_name_is_the_colour_it_names(string name, int strongest)
    {
        var runs = new List<TextRun>();
        RichText.Parse($"<color={name}>a", 20, 1, Color.White, false, true, runs);

        var c = Assert.Single(runs).Color;
        var channels = new[] { c.r, c.g, c.b };
        // IndexOf finds the first channel holding the maximum, so a green or blue that merely ties
        // with an earlier channel fails.
        Assert.Equal(strongest, Array.IndexOf(channels, channels.Max()));
    }

    [Fact]
    public void A_label_written_from_a_span_reads_back_and_counts_changes_only()
    {
        Fixture.Host();
        var label = Fixture.Object("l").AddComponent<Label>();
        Span<char> buffer = stackalloc char[64];
        var v0 = label.Version;

        12.5f.TryFormat(buffer, out var n, "F1", CultureInfo.InvariantCulture);
        label.SetText(buffer[..n]);
        label.SetText("12.5");
        // The call before this one repeats the stored text and must not raise the version, so
        // three calls make two changes.
        label.SetText(new string('x', 100));

        Assert.Equal(new string('x', 100), label.text);
        Assert.Equal(v0 + 2, label.Version);
    }
}
