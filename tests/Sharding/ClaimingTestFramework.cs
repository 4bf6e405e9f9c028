using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace EndlessDrive.Tests.Sharding;

/// <summary>
/// Lets several processes run one test assembly side by side, each test once. The test build
/// (tests/Directory.Build.targets) starts the processes with ENDLESSDRIVE_TEST_CLAIMS naming a
/// folder of its own for the run; every process walks the whole assembly as usual, and before each
/// unit of work it claims that unit by creating a file named after it there: the first process to
/// create the file runs the unit, the others pass over it without a word. The processes are thus
/// workers on one shared queue, and a long trial never holds up the rest.
///
/// A unit is one test case (one row of a theory), or one whole test class when the class has class
/// fixtures, so that a fixture's costly session (a game run shared by several tests) is made once.
/// Inside a process the tests run one at a time, as the assembly's own settings say.
///
/// Each process notes how long each test took (test-durations beside the claim folders, in the
/// project's obj folder), and the next run takes the longest first (new tests before all), so the
/// processes end close together. Without the variable the assembly runs as it always did.
/// </summary>
public sealed class ClaimingTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    /// <summary>The variable naming the run's claim folder.</summary>
    public const string Variable = "ENDLESSDRIVE_TEST_CLAIMS";

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
    {
        var folder = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(folder)) return base.CreateExecutor(assemblyName);
        Directory.CreateDirectory(folder);
        return new ClaimingExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink, new Claims(folder));
    }
}

/// <summary>
/// The claim folder of one run, where a unit belongs to the process that created its file first,
/// and the durations the earlier runs noted.
/// </summary>
internal sealed class Claims(string folder)
{
    private readonly Dictionary<string, int> seen = [];
    private readonly string durations = Path.GetFullPath(Path.Combine(folder, "..", "..", "test-durations"));
    private readonly Dictionary<string, double> known = [];

    public bool Take(string unit)
    {
        // Two units of the same name (identical theory rows) are told apart by their turn, which
        // is the same in every process: each walks the assembly in the same order.
        int turn;
        lock (seen) seen[unit] = turn = seen.GetValueOrDefault(unit) + 1;
        var name = Name(unit + "#" + turn);
        try
        {
            using var claim = new FileStream(Path.Combine(folder, name), FileMode.CreateNew, FileAccess.Write);
            return true;
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, name)))
        {
            return false;
        }
    }

    /// <summary>The seconds this test took last time, or infinity for a test never timed (it goes first).</summary>
    public double Duration(ITestCase test)
    {
        lock (known)
        {
            if (known.TryGetValue(test.UniqueID, out var seconds)) return seconds;
            var file = Path.Combine(durations, Name(test.UniqueID));
            try
            {
                seconds = File.Exists(file) ? double.Parse(File.ReadAllText(file), CultureInfo.InvariantCulture) : double.PositiveInfinity;
            }
            catch (Exception e) when (e is IOException or FormatException)
            {
                seconds = double.PositiveInfinity;
            }
            return known[test.UniqueID] = seconds;
        }
    }

    public void Note(ITestCase test, decimal seconds)
    {
        try
        {
            Directory.CreateDirectory(durations);
            File.WriteAllText(Path.Combine(durations, Name(test.UniqueID)), seconds.ToString(CultureInfo.InvariantCulture));
        }
        catch (IOException)
        {
            // Only the order of the next run suffers.
        }
    }

    /// <summary>Longest first; among equals (or all, in a first run) the usual order.</summary>
    public List<T> Longest<T>(IEnumerable<T> tests) where T : ITestCase =>
        [.. tests.OrderByDescending(t => Duration(t)).ThenBy(t => t.UniqueID, StringComparer.Ordinal)];

    private static string Name(string unit) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(unit)))[..32];
}

/// <summary>Orders the collections by the seconds of work in each.</summary>
internal sealed class LongestCollectionsFirst(Dictionary<Guid, double> work) : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderByDescending(c => work.GetValueOrDefault(c.UniqueID)).ThenBy(c => c.DisplayName, StringComparer.Ordinal);
}

/// <summary>Orders a class's tests longest first.</summary>
internal sealed class LongestFirst(Claims claims) : ITestCaseOrderer
{
    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        claims.Longest(testCases);
}

internal sealed class ClaimingExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics, Claims claims)
    : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
{
    protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
    {
        using var runner = new ClaimingAssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions, claims);
        await runner.RunAsync();
    }
}

internal sealed class ClaimingAssemblyRunner(
    ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink executionMessageSink,
    ITestFrameworkExecutionOptions executionOptions, Claims claims)
    : XunitTestAssemblyRunner(testAssembly, testCases, diagnostics, executionMessageSink, executionOptions)
{
    /// <summary>The collections holding the longest work first.</summary>
    protected override async Task AfterTestAssemblyStartingAsync()
    {
        await base.AfterTestAssemblyStartingAsync();
        var work = TestCases.GroupBy(c => c.TestMethod.TestClass.TestCollection.UniqueID).ToDictionary(g => g.Key, g => g.Sum(claims.Duration));
        TestCollectionOrderer = new LongestCollectionsFirst(work);
    }

    protected override Task<RunSummary> RunTestCollectionAsync(
        IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
    {
        // The classes in the order of their longest work, as the collection runs them in the order they come.
        var byClass = testCases.GroupBy(c => c.TestMethod.TestClass.Class.Name, StringComparer.Ordinal)
            .OrderByDescending(g => g.Sum(claims.Duration)).SelectMany(g => claims.Longest(g)).ToList();
        return new ClaimingCollectionRunner(testCollection, byClass, DiagnosticMessageSink, messageBus, new LongestFirst(claims),
            new ExceptionAggregator(Aggregator), cancellationTokenSource, claims).RunAsync();
    }
}

internal sealed class ClaimingCollectionRunner(
    ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus messageBus,
    ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, Claims claims)
    : XunitTestCollectionRunner(testCollection, testCases, diagnostics, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
{
    protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases)
    {
        var hasFixtures = @class.Type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IClassFixture<>));
        if (hasFixtures && !claims.Take("class " + @class.Name)) return Task.FromResult(new RunSummary());
        return base.RunTestClassAsync(testClass, @class, testCases.Select(c => new ClaimedTestCase(c, claims, claimed: hasFixtures)).ToList());
    }
}

/// <summary>
/// A test case that runs only in the process that claims it (or whose class it claimed), noting how
/// long it took; otherwise it reports nothing.
/// </summary>
// It lives inside one run of one process and is never sent anywhere, so it is never made from its serialized form.
#pragma warning disable xUnit3001
internal sealed class ClaimedTestCase(IXunitTestCase inner, Claims claims, bool claimed) : LongLivedMarshalByRefObject, IXunitTestCase
{
    public string DisplayName => inner.DisplayName;
    public string SkipReason => inner.SkipReason;
    public ISourceInformation SourceInformation { get => inner.SourceInformation; set => inner.SourceInformation = value; }
    public ITestMethod TestMethod => inner.TestMethod;
    public object[] TestMethodArguments => inner.TestMethodArguments;
    public Dictionary<string, List<string>> Traits => inner.Traits;
    public string UniqueID => inner.UniqueID;
    public Exception InitializationException => inner.InitializationException;
    public IMethodInfo Method => inner.Method;
    public int Timeout => inner.Timeout;

    public async Task<RunSummary> RunAsync(
        IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments, ExceptionAggregator aggregator,
        CancellationTokenSource cancellationTokenSource)
    {
        if (!claimed && !claims.Take("case " + inner.UniqueID)) return new RunSummary();
        var summary = await inner.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource);
        claims.Note(inner, summary.Time);
        return summary;
    }

    public void Serialize(IXunitSerializationInfo info) => inner.Serialize(info);

    public void Deserialize(IXunitSerializationInfo info) => inner.Deserialize(info);
}
#pragma warning restore xUnit3001
