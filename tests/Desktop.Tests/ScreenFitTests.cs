/*
 * Checks window layout by judging finished automatic-player runs rather than by driving the game.
 * Each picture test first calls Finished, which takes the run for one width from the shared
 * fixture and requires it to have ended cleanly, then Shot, which loads a named picture with the
 * note of its drawn labels. Labels are picked by parts of their path, and their boxes also say
 * which pixels to count or average. The first call starts the runs for all three sizes, and later
 * tests reuse them. One further theory needs no window: it checks the overlap rule itself on
 * made-up labels.
 */
using EndlessDrive.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// The screens whose layout a window's size changes most, pictured at 640×360, 1280×720 and
/// 1920×1080 and judged from the picture and the note of where every label was drawn: no text over
/// text on a card, prices and the balance on one line, cars visible on their tiles, a readable gauge
/// at top speed, the wheel dimming the menu with its ✕ upright, and no hole for a missing CONTINUE.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenFitTests(DisplayServer display, ScreenFitSessions sessions, ITestOutputHelper output) : IClassFixture<ScreenFitSessions>
{
    /// <summary>
    /// Taken from the fixture's list, so a size added there is tested by each theory using this
    /// data. The width alone identifies a run, so two sizes must not share one.
    /// </summary>
    public static TheoryData<int> Widths => new(ScreenFitSessions.Sizes.Select(s => s.Width));

    /// <summary>
    /// A pixel counts as needle when red is above 190 while green stays below 120 and blue below
    /// 130; white digits fail on green and blue.
    /// </summary>
    private static readonly BotRunPictures.Match NeedleRed = (r, g, b) => r > 190 && g < 120 && b < 130;

    [SkippableTheory]
    [MemberData(nameof(Widths))]
    public void In_the_garage_every_price_and_the_balance_keep_to_one_line_and_every_car_shows_on_its_tile(int width)
    {
        var s = Finished(width);
        foreach (var name in new[] { "shop", "shop-last-page" })
        {
            // Both pages come from the same run, so the loop costs two pictures, not two games.
            var (image, texts) = Shot(s, name, width);
            var prices = texts.Under("Price Strip/Price").ToList();
            // Assert.All passes on an empty list, so a page that drew no prices has to be caught
            // here first.
            Assert.True(prices.Count >= 5, $"{name}: {prices.Count} prices drawn");
            Assert.All(prices, p => Assert.True(p.Lines == 1 && p.InkInsideBox, $"{name}: the price {p} takes {p.Lines} lines or leaves its strip"));
            var balance = texts.Under("/Coins/Coins Text").Single();
            // The balance the device was seeded with, 647 below the largest int. Matching it
            // exactly proves the line check below is made on a full ten-digit number.
            Assert.Equal("2147483000", balance.Text);
            Assert.True(balance.Lines == 1 && balance.InkInsideBox, $"{name}: the balance takes {balance.Lines} lines or leaves its pill");
            // The promo locks cover the badges of the cars they keep: what is under them is not in view.
            Assert.Empty(DrawnTexts.TextOverText(texts.Under("Shop Card").Where(l => !UnderPromoLock(texts, l))));
            // Only the first page has its cars compared with their tiles. The last page must
            // instead show a price of at least five characters, so that the one-line check has met
            // a wide one.
            if (name == "shop") AssertCarsStandOut(image, texts);
            else Assert.Contains(prices, p => p.Text.Length >= 5);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Widths))]
    public void The_gym_card_has_no_text_over_text_before_or_while_training(int width)
    {
        var s = Finished(width);
        var (_, before) = Shot(s, "gym", width);
        Assert.Empty(DrawnTexts.TextOverText(before.Under("Gym Card")));
        var hint = before.Under("Gym Card/Hint").Single();
        var firstButton = before.Under("Pushups Button/Caption").Single();
        // Y grows downwards, so the ink's top plus its height is its lowest edge. It may touch the
        // top of the button's box but not pass it.
        Assert.True(hint.Ink[1] + hint.Ink[3] <= firstButton.Box[1], $"the hint {hint} runs into the PUSH-UPS button");

        var (_, training) = Shot(s, "gym-pushups", width);
        Assert.Contains(training.Under("Training Text"), l => l.Text.StartsWith("TRAINING", StringComparison.Ordinal));
        Assert.Empty(DrawnTexts.TextOverText(training.Under("Gym Card")));
        // The button's labels must be gone while training runs, not merely covered by the training
        // text.
        Assert.Empty(training.Under("Pushups Button"));
    }

    [SkippableTheory]
    [MemberData(nameof(Widths))]
    public void Game_over_without_ads_has_no_text_over_text_a_one_line_ribbon_and_no_hole_for_continue(int width)
    {
        var s = Finished(width);
        var (_, texts) = Shot(s, "gameover-1", width);
        var card = texts.Under("Lost Panel/Card").ToList();
        Assert.Empty(DrawnTexts.TextOverText(card));
        var ribbon = texts.Under("New Best/Caption").Single();
        Assert.True(ribbon.Lines == 1 && ribbon.InkInsideBox, $"the ribbon's caption {ribbon} takes {ribbon.Lines} lines or leaves the ribbon");
        // The runs are started with AdMode None, and in that mode no label of the CONTINUE button
        // may be drawn.
        Assert.Empty(texts.Under("Card/Continue"));
        var best = texts.Under("Lost Panel/Card/Best").Single();
        var restart = texts.Under("Card/Restart/Caption").Single();
        // Pixels from the bottom of the best distance to the top of RESTART, divided by the
        // window's scale to give units of a 1280-wide layout. At width 640 the scale is 0.5, so 12
        // pixels make 24 units and pass, while 15 pixels make 30 and fail.
        var gap = (restart.Box[1] - (best.Box[1] + best.Box[3])) / (width / 1280f);
        Assert.True(gap < 30f, $"{gap:F0} units of empty card between the best distance and RESTART");
    }

    [SkippableTheory]
    [MemberData(nameof(Widths))]
    public void At_top_speed_the_needle_leaves_every_number_of_the_gauge_readable(int width)
    {
        var s = Finished(width);
        var (image, texts) = Shot(s, "top-speed", width);
        var marks = texts.Under("Speedometer/Mark").ToList();
        // Compares order as well as text, so a missing, extra or reordered mark fails before any
        // pixel is counted.
        Assert.Equal(["0", "90", "180", "270"], marks.Select(m => m.Text));
        foreach (var m in marks)
        {
            Assert.True(m.Lines == 1 && m.InkInsideBox, $"the gauge's {m} takes {m.Lines} lines or leaves its box");
            // Looks in the ink rectangle, not the larger layout box: the needle may pass beside a
            // number, but not one matching pixel may lie within its ink.
            var red = CountIn(image, m.Ink, NeedleRed);
            Assert.True(red == 0, $"{red} needle pixels over the gauge's {m}");
        }
        Assert.Empty(DrawnTexts.TextOverText(texts.Under("Speedometer")));
    }

    [SkippableTheory]
    [MemberData(nameof(Widths))]
    public void The_wheel_dims_the_menu_behind_it_and_keeps_its_crosses_upright(int width)
    {
        var s = Finished(width);
        var (menu, menuTexts) = Shot(s, "menu", width);
        var (wheel, wheelTexts) = Shot(s, "wheel", width);
        // The menu's column of buttons stands mostly right of the wheel's card.
        foreach (var caption in new[] { "GARAGE", "GYM", "PROMO CODE" })
        {
            // The box comes from the menu's note and is used on both pictures, so the same patch
            // of screen is compared with and without the wheel.
            var box = menuTexts.Under("Main Menu/").First(l => l.Text == caption).Box;
            var (lit, dimmed) = (Brightness(menu, box), Brightness(wheel, box));
            // The patch has to lose more than 40 percent of its brightness: one averaging 150 in
            // the menu must fall below 90 under the wheel.
            Assert.True(dimmed < lit * 0.6, $"{caption}: {dimmed:F0} under the wheel against {lit:F0} in the menu: not dimmed");
        }
        // Labels of the lock panel are left out of the overlap check; the rest of the wheel's card
        // must be free of it.
        Assert.Empty(DrawnTexts.TextOverText(wheelTexts.Under("Wheel Panel/Card").Where(l => !l.Path.Contains("Lock Panel", StringComparison.Ordinal))));
        var crosses = wheelTexts.Under("Wheel Panel/Card/Wheel/").Where(l => l.Text == "✕").ToList();
        // The count is fixed so that the loop below cannot pass by finding no crosses.
        Assert.Equal(2, crosses.Count);
        foreach (var x in crosses)
        {
            // Upright, the turned corners are the unturned ones: the two top corners share their height.
            Assert.True(MathF.Abs(x.Corners[0].Y - x.Corners[1].Y) < 1f && MathF.Abs(x.Corners[0].X - x.Corners[3].X) < 1f,
                $"the wheel's {x} is turned: {string.Join(" ", x.Corners)}");
        }
    }

    /// <summary>
    /// In the third case the ribbon's lower edge has risen to about y = -11 at x = 60, so a label
    /// starting at -4 lies clear below it, though the ribbon's upright bounds reach down to about
    /// 9. In the fourth the ribbon spans roughly -15 to -4 at x = 40, so a label starting at -10
    /// meets it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 0f, 20, 0, 10, 10, 0f, false)] // side by side
    [InlineData(0, 0, 10, 10, 0f, 5, 5, 10, 10, 0f, true)] // a corner over a corner
    [InlineData(0, 0, 100, 10, 20f, 60, -4, 10, 4, 0f, false)] // below a rising ribbon, inside its upright bounds
    [InlineData(0, 0, 100, 10, 20f, 40, -10, 30, 8, 0f, true)] // on it
    public void Two_drawn_texts_touch_only_where_their_turned_inks_meet(float ax, float ay, float aw, float ah, float aTurn,
        float bx, float by, float bw, float bh, float bTurn, bool touch)
    {
        var a = Label(ax, ay, aw, ah, aTurn);
        var b = Label(bx, by, bw, bh, bTurn);
        // Asked both ways round, since the answer must not depend on which label is turned.
        Assert.Equal(touch, a.Touches(b));
        Assert.Equal(touch, b.Touches(a));
    }

    private static DrawnLabel Label(float x, float y, float w, float h, float turnDegrees)
    {
        // Turned counter-clockwise on screen about the ink's top left corner.
        var (sin, cos) = MathF.SinCos(turnDegrees * MathF.PI / 180f);
        // With y growing downwards, subtracting dx * sin lifts the right end: a width of 100
        // turned by 20 degrees ends near (94, -34).
        Vector2 Turn(float dx, float dy) => new(x + dx * cos + dy * sin, y - dx * sin + dy * cos);
        // Corners run top left, top right, bottom right, bottom left, the order the upright check
        // of the crosses also relies on.
        return new DrawnLabel("test", "t", 1, turnDegrees != 0, [x, y, w, h], [x, y, w, h], [Turn(0, 0), Turn(w, 0), Turn(w, h), Turn(0, h)]);
    }

    /// <summary>
    /// Every car on the first page stands out from its dark tile (a black car as much as a bright one):
    /// between its number and its price strip, enough of the tile differs from the bare tile.
    /// </summary>
    private static void AssertCarsStandOut(PngImage image, DrawnTexts texts)
    {
        // Scale from the 1280-wide layout to this picture's pixels: 0.5 at 640 and 1.5 at 1920.
        var k = texts.Width / 1280f;
        // Keyed by car button to pair a price with its number; a button with two price labels
        // would throw here.
        var prices = texts.Under("Price Strip/Price").ToDictionary(p => ButtonOf(p.Path));
        var faint = new List<string>();
        foreach (var number in texts.Under("Page 1/").Where(l => l.Path.EndsWith("/Number", StringComparison.Ordinal)))
        {
            var button = ButtonOf(number.Path);
            // A car without a price label has no lower edge to measure to and is passed over; the
            // count of prices after the loop keeps this from emptying the test.
            if (!prices.TryGetValue(button, out var price)) continue;
            // The number sits 10 units in and 6 down from the tile's corner.
            var tileX = number.Box[0] - 10 * k;
            // Samples the tile's own colour 4 units in and 56 down from its corner. At scale 1, a
            // number at (110, 206) gives the corner (100, 200) and the sample (104, 256).
            var bare = image[(int)(tileX + 4 * k), (int)(number.Box[1] - 6 * k + 56 * k)];
            int x0 = (int)(tileX + 8 * k), x1 = (int)(tileX + 104 * k), y0 = (int)(number.Box[1] + number.Box[3]), y1 = (int)price.Box[1];
            var differing = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var (r, g, b) = image[x, y];
                    // Sums the absolute differences of the three channels, so darker pixels count
                    // like brighter ones. Against (20, 20, 30), the pixel (40, 40, 51) differs by
                    // 61 and counts.
                    if (Math.Abs(r - bare.R) + Math.Abs(g - bare.G) + Math.Abs(b - bare.B) > 60) differing++;
                }
            // The floor of 1 avoids dividing by zero when number and price leave no room between
            // them; the share is then 0 and the car is reported.
            var share = differing / (float)Math.Max(1, (x1 - x0) * (y1 - y0));
            if (share < 0.05f) faint.Add($"{button}: {share:P0} of its tile above the price differs from the bare tile");
        }
        Assert.True(prices.Count >= 15, $"only {prices.Count} priced cars on the first page");
        // Faint cars are gathered first, so one failure lists them together.
        Assert.True(faint.Count == 0, "cars lost on their tiles:\n  " + string.Join("\n  ", faint));
    }

    /// <summary>
    /// Returns the first path segment with this prefix and throws if there is none, so callers pass
    /// only paths of labels inside a car button.
    /// </summary>
    private static string ButtonOf(string path) =>
        path.Split('/').First(p => p.StartsWith("Car Button ", StringComparison.Ordinal));

    /// <summary>
    /// True when a lock with the same suffix as the label's car button has drawn labels. The
    /// closing slash keeps lock 1 from matching lock 12. The lock's own labels give false and so
    /// stay in the overlap check.
    /// </summary>
    private static bool UnderPromoLock(DrawnTexts texts, DrawnLabel label) =>
        !label.Path.Contains("Promo Lock", StringComparison.Ordinal)
        && label.Path.Contains("Car Button ", StringComparison.Ordinal)
        && texts.Labels.Any(l => l.Path.Contains("Promo Lock " + ButtonOf(label.Path)["Car Button ".Length..] + "/", StringComparison.Ordinal));

    /// <summary>
    /// The rectangle is x, y, width, height. Its edges are cut down to whole pixels, with right and
    /// bottom exclusive and limited to the picture: x 10.6 with width 4 covers columns 10 to 13.
    /// </summary>
    private static int CountIn(PngImage image, float[] r, BotRunPictures.Match match)
    {
        var n = 0;
        for (var y = (int)r[1]; y < Math.Min(image.Height, (int)(r[1] + r[3])); y++)
            for (var x = (int)r[0]; x < Math.Min(image.Width, (int)(r[0] + r[2])); x++)
            {
                var (red, g, b) = image[x, y];
                if (match(red, g, b)) n++;
            }
        return n;
    }

    /// <summary>
    /// Mean of the plain channel average over the rectangle, from 0 to 255; a pixel (30, 60, 90)
    /// adds 60. A rectangle covering no pixels gives 0.
    /// </summary>
    private static double Brightness(PngImage image, float[] r)
    {
        double sum = 0;
        var n = 0;
        for (var y = (int)r[1]; y < Math.Min(image.Height, (int)(r[1] + r[3])); y++)
            for (var x = (int)r[0]; x < Math.Min(image.Width, (int)(r[0] + r[2])); x++)
            {
                var (red, g, b) = image[x, y];
                sum += (red + g + b) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    private (PngImage Image, DrawnTexts Texts) Shot(BotRunSession s, string name, int width)
    {
        var path = s.Capture(name);
        // Checked before loading, so a run that never reached this screen fails with the screen's
        // name.
        Assert.True(File.Exists(path), $"no picture of {name}");
        output.WriteLine($"screenshot: {path}");
        var image = PngImage.Load(path);
        // Label positions and scales assume the requested width, so a window opened at another
        // size must fail here.
        Assert.Equal(width, image.Width);
        return (image, DrawnTexts.Beside(path));
    }

    private BotRunSession Finished(int width)
    {
        display.Require();
        var s = sessions.At(display, width);
        var run = s.Result;
        // Written before the checks, so a failed run still leaves the player's log in the test
        // output.
        output.WriteLine(string.Join("\n", s.BotLines()));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        // A run can exit with 0 and still have logged an error, so both are checked before any
        // picture is judged.
        Assert.DoesNotContain("ERROR ", run.Errors, StringComparison.Ordinal);
        return s;
    }
}
