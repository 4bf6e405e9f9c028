using System.Globalization;
using System.Threading.Channels;
using EndlessDrive.Game.Replay;

namespace EndlessDrive.Server.Cloud;

/// <summary>
/// Checks runs one at a time on a thread of its own, never on a request's thread: the game's headless
/// world is one per process, and one check at a time also bounds the memory all checks take. At most
/// <see cref="CloudOptions.RunCheckQueue"/> checks wait; past that a write is told the checker is busy
/// at once, so a flood of writes cannot pin the server. Each check ends by its time limit.
/// </summary>
internal sealed class RunCheckWorker : IDisposable
{
    private readonly IRunCheck check;
    private readonly RunCheckLimits limits;
    private readonly Channel<Job> jobs;
    private readonly Thread thread;

    public RunCheckWorker(IRunCheck check, CloudOptions options)
    {
        this.check = check;
        limits = RunCheckLimits.Default with
        {
            MaxFileBytes = options.MaxRunBytes,
            MaxCheckTime = TimeSpan.FromSeconds(options.RunCheckSeconds),
        };
        jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, options.RunCheckQueue))
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        thread = new Thread(Work) { IsBackground = true, Name = "Run checks" };
        thread.Start();
    }

    public RunCheckLimits Limits => limits;

    /// <summary>The verdict on the file, or null at once when the queue of checks is full.</summary>
    public Task<RunVerdict>? TryCheck(byte[] file, CancellationToken requestAborted)
    {
        var job = new Job(file, requestAborted, new TaskCompletionSource<RunVerdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        return jobs.Writer.TryWrite(job) ? job.Done.Task : null;
    }

    private void Work()
    {
        var reader = jobs.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var job)) job.Done.TrySetResult(Run(job));
        }
    }

    private RunVerdict Run(Job job)
    {
        if (job.RequestAborted.IsCancellationRequested) return RunVerdict.Refused("The request was given up before its run was checked.");
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(job.RequestAborted);
        bound.CancelAfter(limits.MaxCheckTime);
        try
        {
            return check.Verify(job.File, limits, bound.Token);
        }
        catch (OperationCanceledException)
        {
            return RunVerdict.Refused(string.Format(CultureInfo.InvariantCulture,
                "The run took longer than {0:0.#} s to check.", limits.MaxCheckTime.TotalSeconds));
        }
#pragma warning disable CA1031 // a check that fails is a refusal with its reason; the worker goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            return RunVerdict.Refused("The run could not be checked (" + e.GetType().Name + ").");
        }
    }

    public void Dispose()
    {
        jobs.Writer.TryComplete();
        thread.Join(TimeSpan.FromSeconds(5));
    }

    private sealed record Job(byte[] File, CancellationToken RequestAborted, TaskCompletionSource<RunVerdict> Done);
}
