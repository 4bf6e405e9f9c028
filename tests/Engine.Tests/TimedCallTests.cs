/*
 * Checks the engine's clock and its delayed and repeating calls by running a headless host frame
 * by frame. A Caller component logs the name and game time of each call it gets, and the tests
 * compare that log with the delays they asked for. Calls are scheduled first and the host is run
 * afterwards, as the passing frames bring them due. Run lengths end between two due times, so a
 * frame more or less does not change the counts.
 */
namespace EndlessDrive.Engine.Tests;

public class TimedCallTests
{
    private sealed class Caller : Component
    {
        public readonly List<(string Name, float At)> calls = new();
        public void Once() => calls.Add((nameof(Once), Time.time));
        public void Tick() => calls.Add((nameof(Tick), Time.time));
        public void Other() => calls.Add((nameof(Other), Time.time));
        public int Count(string name) => calls.Count(c => c.Name == name);
    }

    [Theory]
    [InlineData(1f, 0.01f, 1f, 1f, 0.01f, 0.01f)]
    [InlineData(0.5f, 0.01f, 0.5f, 1f, 0.005f, 0.01f)]
    [InlineData(0f, 0.01f, 0f, 1f, 0f, 0.01f)]
    public void Game_time_follows_the_time_scale_and_real_time_does_not(
        float timeScale, float frameTime, float gameSeconds, float realSeconds, float deltaTime, float unscaledDelta)
    {
        var host = Fixture.Host(frameTime);
        Time.timeScale = timeScale;

        // One real second in frames: 1 / 0.01 gives 100 steps. At scale 0.5 each adds 0.005 to
        // game time, 0.5 in all.
        host.Step((int)MathF.Round(1f / frameTime));

        Assert.Equal(gameSeconds, Time.time, 3);
        Assert.Equal(realSeconds, Time.unscaledTime, 3);
        Assert.Equal(deltaTime, Time.deltaTime, 5);
        Assert.Equal(unscaledDelta, Time.unscaledDeltaTime, 5);
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay_in_game_time()
    {
        var host = Fixture.Host();
        var c = Fixture.Object("o").AddComponent<Caller>();
        c.Invoke(c.Once, 1f);

        // With the game clock stopped, two seconds of frames must use up none of the delay.
        Time.timeScale = 0f;
        host.RunFor(2f);
        Assert.Empty(c.calls);

        Time.timeScale = 1f;
        host.RunFor(0.95f);
        Assert.Empty(c.calls);
        host.RunFor(0.1f);
        host.RunFor(2f);
        var call = Assert.Single(c.calls);
        Assert.InRange(call.At, 1f, 1f + host.FrameTime);
    }

    [Fact]
    public void InvokeRepeating_calls_after_the_first_delay_then_every_period()
    {
        var host = Fixture.Host();
        var c = Fixture.Object("o").AddComponent<Caller>();
        c.InvokeRepeating(c.Tick, 0.5f, 0.25f);

        host.RunFor(1.1f);

        // A call comes on a frame at or a little after its due time, so times are rounded to the
        // nearest 0.05: 0.51 becomes 0.5. The fourth call, due at 1.25, lies past the run.
        Assert.Equal(new[] { 0.5f, 0.75f, 1f }, c.calls.Select(x => MathF.Round(x.At * 20f) / 20f));
        Assert.True(c.IsInvoking(c.Tick));
    }

    [Fact]
    public void CancelInvoke_named_by_the_method_stops_only_that_method()
    {
        var host = Fixture.Host();
        var c = Fixture.Object("o").AddComponent<Caller>();
        c.InvokeRepeating(c.Tick, 0.1f, 0.1f);
        c.InvokeRepeating(c.Other, 0.1f, 0.1f);
        host.RunFor(0.25f);

        c.CancelInvoke(c.Tick);
        host.RunFor(0.5f);
        Assert.Equal(2, c.Count("Tick"));
        Assert.False(c.IsInvoking(c.Tick));
        Assert.True(c.IsInvoking(c.Other));

        c.Invoke(c.Once, 0.1f);
        // Without an argument it drops what is left of the component's calls: the repeating Other
        // and the Once still waiting.
        c.CancelInvoke();
        var before = c.calls.Count;
        host.RunFor(1f);
        Assert.Equal(before, c.calls.Count);
    }

    [Fact]
    public void Timed_calls_end_with_their_component()
    {
        var host = Fixture.Host();
        var c = Fixture.Object("o").AddComponent<Caller>();
        c.InvokeRepeating(c.Tick, 0f, 0.1f);
        c.Invoke(c.Once, 0.5f);
        // Long enough for the ticks due at 0 and 0.1, while Once, due at 0.5, is still pending
        // when its object is destroyed.
        host.RunFor(0.15f);

        EngineObject.Destroy(c.gameObject);
        host.RunFor(1f);

        Assert.Equal(2, c.Count("Tick"));
        Assert.Equal(0, c.Count("Once"));
        Assert.Equal(0, host.Runtime.PendingTimedCalls);
    }

    [Fact]
    public void A_repeating_call_can_cancel_itself()
    {
        var host = Fixture.Host();
        var c = Fixture.Object("o").AddComponent<Caller>();
        var calls = 0;
        void Stop()
        {
            calls++;
            // Cancels from inside the running call, so the repeat must not be queued again
            // afterwards; otherwise about ten calls would follow in half a second.
            c.CancelInvoke(Stop);
        }
        c.InvokeRepeating(Stop, 0f, 0.05f);

        host.RunFor(0.5f);

        Assert.Equal(1, calls);
    }
}
