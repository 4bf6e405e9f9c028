using System.Collections.Concurrent;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Platform;
using EndlessDrive.Server;
using Microsoft.AspNetCore.Builder;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>The local cloud store on port 0 of 127.0.0.1 with a fresh database file and a secret.</summary>
public sealed class LocalCloud : IAsyncDisposable
{
    public const string Secret = "cloud-test-secret-0123456789";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "ed-game-cloud-" + Guid.NewGuid().ToString("N"));
    private WebApplication app = null!;

    public string Address { get; private set; } = "";
    public readonly HttpClient Http = new();

    public static async Task<LocalCloud> Start(IDictionary<string, string?>? extra = null,
        Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? services = null)
    {
        var c = new LocalCloud();
        Directory.CreateDirectory(c.folder);
        c.app = ServerHost.Build([], "http://127.0.0.1:0", new Dictionary<string, string?>
        {
            ["Cloud:Secret"] = Secret,
            ["Cloud:DatabasePath"] = Path.Combine(c.folder, "cloud.db"),
            ["Cloud:LatestVersion"] = "12",
            ["Relay:Enabled"] = "false",
            // As the hosted database: boards seeded by hand; the run checks have tests of their own.
            ["Cloud:VerifyRuns"] = "false",
            ["Logging:LogLevel:Default"] = "Warning",
        }.Concat(extra ?? new Dictionary<string, string?>()).GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.Last().Value), services);
        await c.app.StartAsync();
        c.Address = ServerHost.Addresses(c.app).Single();
        return c;
    }

    public string Get(string path) => Http.GetStringAsync(Address + path + "?auth=" + Secret).GetAwaiter().GetResult();

    public void Put(string path, string json)
    {
        using var body = new StringContent(json);
        using var answer = Http.PutAsync(Address + path + "?auth=" + Secret, body).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        try { Directory.Delete(folder, true); }
        catch (IOException) { /* a pooled connection may still hold the file */ }
    }
}

/// <summary>
/// Passes requests on to another transport (or answers them itself) and keeps each one, so a test
/// sees the wire form. Answers can be held back until the test releases them.
/// </summary>
public sealed class RecordingTransport(IRestTransport? inner = null) : IRestTransport
{
    public readonly ConcurrentQueue<RestRequest> Requests = new();
    private int open, openPolls;

    /// <summary>Answers in place of the inner transport; null passes the request on.</summary>
    public Func<RestRequest, Task<RestAnswer>?>? Answer { get; set; }

    public List<RestRequest> Queued => Requests.Where(r => !IsPoll(r)).ToList();

    /// <summary>Queued requests whose answer has not come yet: held back by the test, or on their way over HTTP.</summary>
    public int Open => Volatile.Read(ref open);

    /// <summary>Last-update reads whose answer has not come yet.</summary>
    public int OpenPolls => Volatile.Read(ref openPolls);

    private static bool IsPoll(RestRequest r) => r.Url.Contains("/lastUpdate/", StringComparison.Ordinal);

    public Task<RestAnswer> SendAsync(RestRequest request, CancellationToken cancel)
    {
        Requests.Enqueue(request);
        var answer = Answer?.Invoke(request) ?? inner?.SendAsync(request, cancel) ?? Task.FromResult(RestAnswer.Failure("no server", 0));
        if (!answer.IsCompleted)
        {
            var poll = IsPoll(request);
            Interlocked.Increment(ref poll ? ref openPolls : ref open);
            answer.ContinueWith(_ => Interlocked.Decrement(ref poll ? ref openPolls : ref open),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return answer;
    }

    /// <summary>
    /// Holds the stepped clock while the cloud store's queue (or its last-update read) has an attempt on
    /// its worker thread that this transport has not been given yet or has already answered, so the time
    /// a busy machine takes to run that thread is not counted as game time: an attempt answered at once
    /// then ends on the frame after it was sent, and the game time read in <see cref="Answer"/> is the
    /// time it was sent. An answer that is still open (held by the test, on its way over HTTP, or an
    /// abandoned attempt's) lets the clock run, and so does the bound, after which the world steps on.
    /// </summary>
    public void Settle(float realSeconds = 10f)
    {
        var store = FirebasePlayerPrefs.Instance;
        if (store == null) return;
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        bool Busy() => (store.queue is { Sending: true } && Open == 0) || (store.Poll is { Sending: true } && OpenPolls == 0);
        while (Busy() && DateTime.UtcNow < until) Thread.Sleep(1);
    }
}

/// <summary>The cloud store alone in a scene on a stepped clock, talking to a transport the test chooses.</summary>
public sealed class CloudWorld
{
    public readonly HeadlessHost Host = new(seed: 7);
    private readonly RecordingTransport? recorder;
    public FirebasePlayerPrefs Store => FirebasePlayerPrefs.Instance!;
    public GameObject Fetching = null!;

    public CloudWorld(IRestTransport transport, string url, string secret = LocalCloud.Secret, bool debug = false)
    {
        recorder = transport as RecordingTransport;
        ClassWide.Reset();
        SceneManager.ClearRegistrations();
        SceneManager.Register(0, "Cloud", () =>
        {
            var go = new GameObject("FirebasePlayerPrefs");
            var store = go.AddComponent<FirebasePlayerPrefs>();
            store.firebaseURL = url;
            store.firebaseSecret = secret;
            store.debugIfLoggedIn = debug;
            store.Transport = transport;
            Fetching = new GameObject("Fetching Panel");
            Fetching.SetActive(false);
            store.fetchingPanel = Fetching;
        });
        Host.LoadScene(0);
        Host.Step();
    }

    public static CloudWorld Over(LocalCloud cloud, RecordingTransport? recorder = null, bool debug = false) =>
        new(recorder ?? new RecordingTransport(new HttpRestTransport(new HttpClient())), cloud.Address, debug: debug);

    /// <summary>
    /// Steps frames, letting real time pass for the HTTP work, until the condition holds. An attempt the
    /// transport answers at once ends before the clock moves on (see <see cref="RecordingTransport.Settle"/>).
    /// </summary>
    public void StepUntil(Func<bool> condition, float realSeconds = 60f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the cloud did not answer in time");
            Step();
        }
    }

    /// <summary>Steps this many game seconds, letting real time pass for the HTTP work in between.</summary>
    public void RunFor(float seconds)
    {
        var end = Time.time + seconds;
        while (Time.time < end) Step();
    }

    private void Step()
    {
        recorder?.Settle();
        Host.Step();
        Thread.Sleep(1);
    }

    /// <summary>Logs in (or registers) and waits for the caller's result word.</summary>
    public string Login(string user, string password)
    {
        string? result = null;
        FirebasePlayerPrefs.LoginOrRegisterAs(user, password, r => result = r);
        StepUntil(() => result != null);
        return result!;
    }

    public string Await(Action<FirebasePlayerPrefs.Callback> start)
    {
        string? result = null;
        start(r => result = r);
        StepUntil(() => result != null);
        return result!;
    }

    public IEnumerable<string> LogText => Host.LogLines.Lines.Select(l => l.Line);
}
