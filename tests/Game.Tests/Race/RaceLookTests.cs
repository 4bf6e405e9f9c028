/*
 * Checks what a player sees in a race by reading the built scene: mesh colours and positions,
 * label texts and screen rectangles. Paired sets up Ann against Bob, and Race readies both and
 * runs until the end panel shows. Tests that need a moment in between ready the players themselves
 * and run until the first car has passed a given point. Body, Distance and Shown then find objects
 * by name or type among the live components, so renaming a scene object can break a test whose
 * look has not changed.
 */
using EndlessDrive.Game.Race;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Race;

/// <summary>
/// What the race shows: the track, the cars' paint, the result for the player at this screen, the
/// distances at the line, and screens whose texts and buttons never lie over each other.
/// </summary>
public class RaceLookTests
{
    /// <summary>The local player "Ann" (first car, car number <paramref name="annCar"/>) against "Bob" (second car).</summary>
    private static (RaceWorld World, Opponent Bob) Paired(float bobAcceleration = -1, int annCar = 0, int bobCar = 0, string bobName = "Bob", int theme = 0)
    {
        // The chosen car and theme are stored through the beforeRace hook, so they are in place
        // when the race is set up.
        var w = new RaceWorld(beforeRace: () =>
        {
            Prefs.SetInt("selectedCar", annCar);
            Prefs.SetInt("theme", theme);
        });
        w.Join("Ann");
        var bob = new Opponent(w.Relay, bobName).Join();
        w.Step(3);
        // A negative acceleration means "the same as Ann's". It is read from the first car, which
        // has it only after the steps above.
        bob.Announce(bobAcceleration < 0 ? w.FirstCar.acceleration : bobAcceleration, bobCar);
        w.Step(2);
        return (w, bob);
    }

    private static void Race(RaceWorld w, Opponent bob)
    {
        bob.Ready(true);
        w.ClickReady();
        // The limit of 60 turns a race that never ends into a failed test instead of an endless
        // run.
        Assert.True(w.Host.RunUntil(() => w.M.endPanel.activeSelf, 60), "the race did not end");
    }

    [Theory]
    [InlineData(-1f, "Bob", "Ann", NetworkPlayer.YOU_WIN)]   // equal cars: the first car, the local one, wins
    [InlineData(30f, "Bob", "Bob", NetworkPlayer.YOU_LOSE)]
    [InlineData(30f, "Ann", "Ann", NetworkPlayer.YOU_LOSE)]  // the other Ann won: the name is not who is at this screen
    public void The_result_line_stays_and_under_it_the_player_at_this_screen_reads_whether_they_won(
        float bobAcceleration, string bobName, string winner, string outcome)
    {
        var (w, bob) = Paired(bobAcceleration, bobName: bobName);
        Race(w, bob);
        // Only the start is compared, because the time after it depends on the race.
        Assert.StartsWith(winner + " WON!\nTIME:", w.M.endTxt.text);
        Assert.Equal(outcome, w.M.outcomeTxt.text);
        Assert.True(w.M.outcomeTxt.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_distances_end_at_the_line_though_the_winner_ran_past_it_in_its_last_frame()
    {
        var (w, bob) = Paired(30f);
        Race(w, bob);
        // Makes sure the winner really overshot the line; otherwise the capped distance below
        // would prove nothing.
        Assert.True(w.SecondCar.transform.position.Z > NetworkPlayer.FINISH_Z);
        w.Step(30);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, "Bob : {0:F2}m", 2000f), Distance("Player 2 Distance"));
        // The loser stopped short of the line, so its label must show its true position times ten,
        // without a cap.
        var loser = w.FirstCar.transform.position.Z * 10f;
        Assert.True(loser < 2000f);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, "Ann : {0:F2}m", loser), Distance("Player 1 Distance"));
    }

    /// <summary>
    /// Single throws if no label or more than one has the name, so a duplicate in the scene fails
    /// the test too.
    /// </summary>
    private static string Distance(string name) => Runtime.Current.Components.OfType<Label>().Single(l => l.gameObject.name == name).text;

    /// <summary>
    /// Equal car numbers, 0 and 0 or 3 and 3, put the second car in twin paint; 0 against 3 leaves
    /// both in their own.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 3, true)]
    [InlineData(0, 3, false)]
    public void A_second_car_of_the_first_cars_model_wears_its_twin_paint_and_each_car_its_players_name(int annCar, int bobCar, bool twins)
    {
        var (w, _) = Paired(annCar: annCar, bobCar: bobCar);
        var first = Body(w.M.firstCar);
        var second = Body(w.M.secondCar);
        Assert.Equal(Body(GameManager._allCars![annCar]), first);
        Assert.Equal(twins ? RaceCarPaint.TwinOf(Body(GameManager._allCars![bobCar])) : Body(GameManager._allCars![bobCar]), second);
        Assert.NotEqual(first, second);
        Assert.Equal("Ann", w.M.carTxtFirst.text);
        Assert.Equal("Bob", w.M.carTxtSecond.text);
        Assert.True(w.M.carTxtFirst.gameObject.activeInHierarchy && w.M.carTxtSecond.gameObject.activeInHierarchy, "a name plate is not shown");
    }

    [Fact]
    public void A_newcomer_with_another_model_in_the_first_place_gives_the_second_car_its_own_paint_back()
    {
        var (w, bob) = Paired(annCar: 3, bobCar: 3);
        var ownPaint = Body(GameManager._allCars![3]);
        // The second car must start in twin paint, or getting its own back would show nothing.
        Assert.NotEqual(ownPaint, Body(w.M.secondCar));
        // As a newcomer's announcement into the first place would: the first car changes model.
        Runtime.Current.Components.OfType<NetworkPlayer>().First(p => p.networkView.IsMine).RPCInstantiate(0, 0, "Cy", 1f);
        w.Step(2);
        Assert.Equal(ownPaint, Body(w.M.secondCar));
        _ = bob;
    }

    [Fact]
    public void Twin_paint_turns_a_colour_half_way_round_and_a_grey_one_to_blue()
    {
        // Half a turn of the hue swaps high and low: each channel becomes highest plus lowest
        // minus itself, so 0.9 turns into 1.1 - 0.9 = 0.2 and 0.2 into 0.9.
        var twin = RaceCarPaint.TwinOf(new Color(0.9f, 0.2f, 0.2f));
        Assert.Equal((0.2f, 0.9f, 0.9f), (MathF.Round(twin.r, 4), MathF.Round(twin.g, 4), MathF.Round(twin.b, 4)));
        // A grey has next to no hue to turn, so its twin would look the same; it gets a fixed blue
        // instead. The first grey is slightly tinted, so near greys count as well.
        Assert.Equal(Ui.Info, RaceCarPaint.TwinOf(new Color(0.85f, 0.85f, 0.88f)));
        Assert.Equal(Ui.Info, RaceCarPaint.TwinOf(new Color(0.1f, 0.1f, 0.1f)));
    }

    private static Color Body(GameObject carOrModel)
    {
        var shapes = new List<MeshShape>();
        carOrModel.GetComponentsInChildren(shapes);
        // Destroyed shapes are left out, so a model that was just replaced does not count as a
        // second body.
        return shapes.Single(s => s.gameObject.name == RaceCarPaint.BODY && !s.IsDestroyed).color;
    }

    [Fact]
    public void Racing_frames_with_the_plates_the_distances_and_the_streaming_roadside_allocate_nothing()
    {
        var (w, bob) = Paired(1f);
        bob.Ready(true);
        w.ClickReady();
        Assert.True(w.Host.RunUntil(() => w.FirstCar.transform.position.Z > 20, 60));
        // These frames are a warm-up: what is allocated once at the start of driving must not fall
        // into the measured part.
        w.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The race must still be on, or the 240 measured frames would not all have been racing
        // frames.
        Assert.False(w.M.endPanel.activeSelf);
    }

    [Theory]
    [InlineData(0, "Day")]
    [InlineData(1, "Sunset")]
    [InlineData(2, "Night")]
    public void The_track_is_the_games_road_under_the_menus_theme_with_roadside_on_both_sides_to_the_finish(int theme, string sky)
    {
        var (w, _) = Paired(theme: theme);
        Assert.Equal(sky, RenderSettings.skybox?.name);
        var posts = Runtime.Current.Components.OfType<MeshShape>()
            .Where(s => s.transform.parent?.gameObject.name == RoadScenery.MarkerName && s.gameObject.activeInHierarchy).Select(s => s.transform.position).ToList();
        // Posts every few car lengths on each side, from behind the start to past the line: speed shows.
        foreach (var side in new[] { -1f, 1f })
        {
            // Keeps the posts on one side that stand beyond the road's edge, in order along the
            // track, so that neighbours in the list are neighbours on the road.
            var along = posts.Where(p => MathF.Sign(p.X) == side && MathF.Abs(p.X) > RoadChunk.Width / 2).Select(p => p.Z).Order().ToList();
            Assert.True(along.First() < 0 && along.Last() > NetworkPlayer.FINISH_Z + 20, $"the posts on side {side} do not cover the race");
            // Pairs each post with the next and takes the widest gap: posts at 0, 20 and 50 would
            // give 30 and fail.
            Assert.True(along.Zip(along.Skip(1), (a, b) => b - a).Max() < 25f, $"a gap in the posts on side {side}");
        }
        var squares = Runtime.Current.Components.OfType<MeshShape>().Where(s => s.gameObject.name == RaceScene.FinishSquare).ToList();
        Assert.All(squares, s => Assert.InRange(s.transform.position.Z, NetworkPlayer.FINISH_Z - 0.7f, NetworkPlayer.FINISH_Z + 0.7f));
        Assert.True(squares.Select(s => s.color).Distinct().Count() == 2, "the finish is not chequered");
        // The outer squares' centres are one square less than the full width apart, so one
        // square's size is added to reach from edge to edge.
        Assert.Equal(RoadChunk.Width, squares.Max(s => s.transform.position.X) - squares.Min(s => s.transform.position.X) + squares[0].size.X, 3);
        _ = w;
    }

    public enum RaceScreen { Ready, Countdown, Driving, End }

    public static TheoryData<RaceScreen, int, int> Screens()
    {
        var data = new TheoryData<RaceScreen, int, int>();
        // Four screens at three window sizes make twelve cases.
        foreach (var s in Enum.GetValues<RaceScreen>())
            foreach (var (width, height) in new[] { (640, 360), (1280, 720), (1920, 1080) })
                data.Add(s, width, height);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_lies_over_another_text_or_a_control_it_is_not_part_of(RaceScreen screen, int width, int height)
    {
        // The long name makes the name texts wide, where an overlap is likelier than with "Bob".
        var (w, bob) = Paired(bobName: "Bartholomew Ross");
        if (screen != RaceScreen.Ready)
        {
            bob.Ready(true);
            w.ClickReady();
            // A few frames after both are ready the countdown is showing; the Driving and End
            // cases run on from here.
            w.Step(3);
        }
        if (screen == RaceScreen.Driving) Assert.True(w.Host.RunUntil(() => w.FirstCar.transform.position.Z > 60, 60));
        if (screen == RaceScreen.End) Assert.True(w.Host.RunUntil(() => w.M.endPanel.activeSelf, 60));
        // The window takes its size now: the clicks above went to a window of the reference size.
        w.Host.Input.ScreenWidth = width;
        w.Host.Input.ScreenHeight = height;
        // The layout needs frames at the new size before its rectangles can be read.
        w.Step(2);
        Assert.Equal(width, EndlessDrive.Engine.Screen.width);

        var texts = Shown<Label>().Where(l => l.text.Length > 0).ToList();
        var controls = Shown<Image>().ToList();
        var faults = new List<string>();
        for (var i = 0; i < texts.Count; i++)
        {
            // Starting at i + 1 checks each pair of texts once. Images are compared with texts
            // only, never with each other.
            for (var j = i + 1; j < texts.Count; j++) Check(texts[i], texts[j], faults);
            foreach (var c in controls) Check(texts[i], c, faults);
        }
        Assert.True(faults.Count == 0, $"{screen} at {width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Components without a UIRect are left out, and Check relies on that when it reads the
    /// rectangles.
    /// </summary>
    private static IEnumerable<T> Shown<T>() where T : Component =>
        Runtime.Current.Components.OfType<T>().Where(c => !c.IsDestroyed && c.gameObject.activeInHierarchy && c.GetComponent<UIRect>() != null);

    private static void Check(Component a, Component b, List<string> faults)
    {
        // A text inside a control, such as the caption of a button, is meant to lie over it, so
        // parent and child pairs are skipped.
        if (Within(a.transform, b.transform) || Within(b.transform, a.transform)) return;
        Rect ra = a.GetComponent<UIRect>()!.screenRect, rb = b.GetComponent<UIRect>()!.screenRect;
        // Overlaps of up to half a unit pass as touching. If one rectangle ends at 100, another
        // starting at 99.6 is fine (100.1 is not below 100), while one starting at 99 overlaps.
        const float touch = 0.5f;
        if (ra.x + touch < rb.xMax && rb.x + touch < ra.xMax && ra.y + touch < rb.yMax && rb.y + touch < ra.yMax)
            faults.Add($"{a.gameObject.name} {ra} lies over {b.gameObject.name} {rb}");
    }

    private static bool Within(Transform t, Transform ancestor)
    {
        // The walk starts at the transform itself, so it also counts as within itself, and ends at
        // the root, whose parent is null.
        for (var p = t; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }
}
