using System.Collections.Concurrent;
using System.Globalization;
using System.Threading.Channels;
using Delvora.Server.Data;
using Microsoft.Extensions.Options;

namespace Delvora.Server.Replays;

/// <summary>The verification workers of one process.</summary>
public sealed class ReplayQueueOptions
{
    /// <summary>Replays played back at once; 0 leaves verification to other processes on the same database.</summary>
    public int Workers { get; set; } = 2;

    /// <summary>Runs held in memory for the workers; more wait in the database as pending.</summary>
    public int Capacity { get; set; } = 64;

    /// <summary>How often the database is asked for pending runs the queue did not take.</summary>
    public double SweepSeconds { get; set; } = 15;
}

/// <summary>
/// A bounded queue of daily runs to verify and a fixed number of workers that play their replays
/// back. A run is pending in the database before it is queued, so a full queue refuses nothing:
/// the run stays pending and the sweep queues it when there is room (also after a restart, and
/// in another process when this one stopped while checking it).
/// </summary>
public sealed class ReplayQueue : BackgroundService
{
    readonly DailyRuns runs;
    readonly ReplayQueueOptions options;
    readonly ILogger<ReplayQueue> log;
    readonly Channel<long> channel;
    readonly ConcurrentDictionary<long, byte> queued = new();

    public ReplayQueue(DailyRuns runs, IOptions<ReplayQueueOptions> options, ILogger<ReplayQueue> log)
    {
        this.runs = runs;
        this.options = options.Value;
        this.log = log;
        channel = Channel.CreateBounded<long>(new BoundedChannelOptions(Math.Max(1, this.options.Capacity))
        {
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    /// <summary>Runs in the queue now (not those being checked).</summary>
    public int Queued => channel.Reader.Count;

    /// <summary>Queues a pending run; false when the queue is full or this process has no workers (it stays pending).</summary>
    public bool TryEnqueue(long id)
    {
        if (options.Workers <= 0 || !queued.TryAdd(id, 0))
            return false;
        if (channel.Writer.TryWrite(id))
            return true;
        queued.TryRemove(id, out _);
        return false;
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        if (options.Workers <= 0)
            return;
        await Task.Yield();
        var workers = Enumerable.Range(0, options.Workers).Select(_ => Task.Run(() => WorkAsync(stop), stop)).ToList();
        var sweep = TimeSpan.FromSeconds(Math.Max(0.1, options.SweepSeconds));
        while (!stop.IsCancellationRequested)
        {
            try
            {
                foreach (long id in await runs.WaitingAsync(options.Capacity))
                    if (!queued.ContainsKey(id) && !TryEnqueue(id))
                        break;
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
            {
                log.LogWarning("replay queue: pending runs could not be read: {Message}", e.Message);
            }
            try
            {
                await Task.Delay(sweep, stop);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
        channel.Writer.TryComplete();
        await Task.WhenAll(workers.Select(w => w.ContinueWith(_ => { }, TaskScheduler.Default)));
    }

    async Task WorkAsync(CancellationToken stop)
    {
        try
        {
            await foreach (long id in channel.Reader.ReadAllAsync(stop))
            {
                try
                {
                    await CheckAsync(id);
                }
                catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
                {
                    // The run stays claimed and is taken again once its claim runs out.
                    log.LogWarning("replay queue: run {Id} could not be checked: {Message}", id, e.Message);
                }
                finally
                {
                    queued.TryRemove(id, out _);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    async Task CheckAsync(long id)
    {
        var claim = await runs.ClaimAsync(id);
        if (claim == null)
            return;
        var started = DateTime.UtcNow;
        var day = DateOnly.ParseExact(claim.Day, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        // A playback keeps a thread busy for seconds: it gets its own rather than one of the pool's.
        string? refusal = await Task.Factory.StartNew(() => DailyReplayCheck.Refusal(claim.Replay, day, claim.Score),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        await runs.CompleteAsync(claim, refusal);
        log.LogInformation("replay queue: run {Id} of {Day} ({Bytes} bytes) {Outcome} in {Seconds:0.0} s", id, claim.Day, claim.Replay.Length,
            refusal == null ? "verified" : "rejected: " + refusal, (DateTime.UtcNow - started).TotalSeconds);
    }
}
