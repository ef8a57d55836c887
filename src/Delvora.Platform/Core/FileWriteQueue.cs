namespace Delvora.Platform;

/// <summary>
/// Writes files on a worker thread so a frame does not wait for the disk. Each write goes through
/// its <see cref="StoreFiles"/> (atomically: a flushed temporary file renamed over the target), in
/// the order queued; a newer write of a file that is still waiting replaces the older one. A
/// write that fails is logged and leaves the file there as it was. The worker is a foreground
/// thread, so the process does not end before what was queued is on disk; quitting calls
/// <see cref="Flush"/> too, so its log lines come before the log closes.
/// </summary>
public sealed class FileWriteQueue
{
    sealed class Job(string path, byte[] bytes, StoreFiles files)
    {
        public readonly string Path = path;
        public byte[] Bytes = bytes;
        public readonly StoreFiles Files = files;
    }

    readonly object gate = new();
    readonly List<Job> waiting = new();
    bool working;

    /// <summary>How many writes failed since the queue was made.</summary>
    public int Failures { get; private set; }

    /// <summary>True while a write is waiting or being written.</summary>
    public bool Busy
    {
        get
        {
            lock (gate)
                return working || waiting.Count > 0;
        }
    }

    /// <summary>Queues <paramref name="bytes"/> (owned by the queue from now on) to replace the file at <paramref name="path"/>.</summary>
    public void Enqueue(string path, byte[] bytes, StoreFiles? files = null)
    {
        lock (gate)
        {
            foreach (var job in waiting)
                if (job.Path == path && job.Files == (files ?? StoreFiles.Real))
                {
                    job.Bytes = bytes;
                    return;
                }
            waiting.Add(new Job(path, bytes, files ?? StoreFiles.Real));
            if (working)
                return;
            working = true;
        }
        new Thread(Work) { IsBackground = false, Name = "file writes" }.Start();
    }

    /// <summary>Waits until every write queued so far is done (written or failed and logged).</summary>
    public void Flush()
    {
        lock (gate)
            while (working || waiting.Count > 0)
                Monitor.Wait(gate);
    }

    void Work()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                if (waiting.Count == 0)
                {
                    working = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                job = waiting[0];
                waiting.RemoveAt(0);
            }
            try
            {
                job.Files.Replace(job.Path, job.Bytes);
            }
            catch (Exception e)
            {
                // Any failure, not only the disk's: the worker must go on with the next file.
                lock (gate)
                    Failures++;
                Log.Error($"could not write {job.Path}: {e.Message}; the file there is unchanged");
            }
        }
    }
}
