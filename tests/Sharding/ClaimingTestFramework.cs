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
/// Inside a process the tests run one at a time, as the assembly's own settings say. Without the
/// variable the assembly runs as it always did.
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

/// <summary>The claim folder of one run: a unit belongs to the process that created its file first.</summary>
internal sealed class Claims(string folder)
{
    private readonly Dictionary<string, int> seen = [];

    public bool Take(string unit)
    {
        // Two units of the same name (identical theory rows) are told apart by their turn, which
        // is the same in every process: each walks the assembly in the same order.
        int turn;
        lock (seen) seen[unit] = turn = seen.GetValueOrDefault(unit) + 1;
        var name = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(unit + "#" + turn)))[..32];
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
    protected override Task<RunSummary> RunTestCollectionAsync(
        IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
        new ClaimingCollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer,
            new ExceptionAggregator(Aggregator), cancellationTokenSource, claims).RunAsync();
}

internal sealed class ClaimingCollectionRunner(
    ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus messageBus,
    ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, Claims claims)
    : XunitTestCollectionRunner(testCollection, testCases, diagnostics, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
{
    protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases)
    {
        var hasFixtures = @class.Type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IClassFixture<>));
        if (hasFixtures)
            return claims.Take("class " + @class.Name) ? base.RunTestClassAsync(testClass, @class, testCases) : Task.FromResult(new RunSummary());
        return base.RunTestClassAsync(testClass, @class, testCases.Select(c => new ClaimedTestCase(c, claims)).ToList());
    }
}

/// <summary>A test case that runs only in the process that claims it; otherwise it reports nothing.</summary>
// It lives inside one run of one process and is never sent anywhere, so it is never made from its serialized form.
#pragma warning disable xUnit3001
internal sealed class ClaimedTestCase(IXunitTestCase inner, Claims claims) : LongLivedMarshalByRefObject, IXunitTestCase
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

    public Task<RunSummary> RunAsync(
        IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments, ExceptionAggregator aggregator,
        CancellationTokenSource cancellationTokenSource) =>
        claims.Take("case " + inner.UniqueID)
            ? inner.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource)
            : Task.FromResult(new RunSummary());

    public void Serialize(IXunitSerializationInfo info) => inner.Serialize(info);

    public void Deserialize(IXunitSerializationInfo info) => inner.Deserialize(info);
}
#pragma warning restore xUnit3001
