using System.Collections.Concurrent;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Engine.Storage;

/// <summary>
/// One background thread that puts save batches on the disk, so the frame that saves only pays
/// for turning the records into bytes. Each batch is committed as one generation with
/// <see cref="SaveGeneration.Commit(string, IReadOnlyList{AtomicFile.Write})"/> (temp files,
/// journal, renames, folder flushes), so a crash at any point leaves the whole batch old or new.
///
/// Order: batches are written one at a time, in the order they were handed over; a later write
/// of a file never lands before an earlier one. A batch handed over while the previous one is
/// still waiting in the queue (not started) is merged into it: a file in both keeps its place
/// and takes the newer bytes, the new files follow.
///
/// Failures: a batch that could not be written is logged once on the writer thread (a run of
/// failures with the same reason is logged once) and every file of it is queued for the caller,
/// who takes them with <see cref="TryTakeFailure"/> and writes them again with its next batch.
///
/// The caller's side (<see cref="Hand"/>, the waits, <see cref="TryGetPending"/>) is meant for one
/// thread, the game's; the writer's own state is behind a lock.
/// </summary>
public sealed class SaveWriter : IDisposable
{
    /// <summary>How long a durability point (pause, quit) waits for the disk before it gives up and says so.</summary>
    public static TimeSpan DrainTimeout { get; internal set; } = TimeSpan.FromSeconds(10);

    /// <summary>A file the writer could not put on the disk (its old content is untouched).</summary>
    public readonly record struct Failure(string Path, Exception Error);

    private sealed class Batch(long number, string root)
    {
        public readonly long Number = number;
        public readonly string Root = root;
        public readonly List<AtomicFile.Write> Files = new();
        public readonly Dictionary<string, int> Index = new(StringComparer.Ordinal);
    }

    private readonly object gate = new();
    private readonly Queue<Batch> queue = new();
    private Batch? tail;        // the last batch queued, while it has not started: newer files merge into it
    private long handedOver;    // number of the last batch handed over
    private long finished;      // number of the last batch written (batches finish in order)
    private bool stopping;

    // Per path, the newest bytes handed over and the batch that carries them, until it is written.
    private readonly Dictionary<string, (long Batch, byte[] Data)> pending = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Failure> failures = new();
    private readonly Thread thread;

    public SaveWriter()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
        thread.Start();
    }

    /// <summary>
    /// Hands <paramref name="files"/> over to be written after everything handed over before; returns
    /// at once. The byte arrays belong to the writer from now on and must not be changed.
    /// </summary>
    public void Hand(string root, IReadOnlyList<AtomicFile.Write> files)
    {
        if (files.Count == 0) return;
        lock (gate)
        {
            if (stopping) throw new ObjectDisposedException(nameof(SaveWriter));
            Batch batch = tail is { } t && string.Equals(t.Root, root, StringComparison.Ordinal) ? t : NewBatch(root);
            for (int i = 0; i < files.Count; i++)
            {
                AtomicFile.Write file = files[i];
                if (batch.Index.TryGetValue(file.Path, out int at)) batch.Files[at] = file;
                else
                {
                    batch.Index[file.Path] = batch.Files.Count;
                    batch.Files.Add(file);
                }
                pending[file.Path] = (batch.Number, file.Data);
            }
            Monitor.PulseAll(gate);
        }
    }

    private Batch NewBatch(string root)
    {
        var batch = new Batch(++handedOver, root);
        queue.Enqueue(batch);
        tail = batch;
        return batch;
    }

    /// <summary>Whether a write of <paramref name="path"/> has been handed over and is not on the disk yet.</summary>
    public bool IsPending(string path)
    {
        lock (gate) return pending.ContainsKey(path);
    }

    /// <summary>
    /// The bytes <paramref name="path"/> will hold once the writer is done with it (the newest
    /// handed over), while that write is still to come; false when nothing is pending for it.
    /// </summary>
    public bool TryGetPending(string path, out byte[] data)
    {
        lock (gate)
        {
            if (pending.TryGetValue(path, out var entry))
            {
                data = entry.Data;
                return true;
            }
        }
        data = Array.Empty<byte>();
        return false;
    }

    /// <summary>
    /// Waits until every batch handed over so far is written; false when the writer finished no
    /// batch for a whole <paramref name="timeout"/> (the disk is stuck).
    /// </summary>
    public bool WaitForAll(TimeSpan timeout)
    {
        lock (gate) return WaitFor(handedOver, timeout);
    }

    /// <summary>Waits until the pending write of <paramref name="path"/> (if any) is done; false as for <see cref="WaitForAll"/>.</summary>
    public bool WaitForFile(string path, TimeSpan timeout)
    {
        lock (gate)
        {
            if (!pending.TryGetValue(path, out var entry)) return true;
            return WaitFor(entry.Batch, timeout);
        }
    }

    // Under the lock.
    private bool WaitFor(long batch, TimeSpan timeout)
    {
        if (finished >= batch) return true;
        if (Thread.CurrentThread == thread) throw new InvalidOperationException("the save writer cannot wait for itself");
        // Each finished batch wakes the wait; a whole timeout without one means the disk is stuck.
        while (finished < batch)
            if (!thread.IsAlive || !Monitor.Wait(gate, timeout)) return finished >= batch;
        return true;
    }

    private string? lastFailure;

    /// <summary>The error of the last batch written, null when it reached the disk.</summary>
    public Exception? LastError { get; private set; }

    /// <summary>Called on the writer's thread with the save folder after each batch that reached the disk.</summary>
    public Action<string>? Committed { get; set; }

    /// <summary>Whether the writer has anything queued or under way.</summary>
    public bool Busy
    {
        get { lock (gate) return finished < handedOver; }
    }

    /// <summary>Takes the next file the writer failed, oldest first.</summary>
    public bool TryTakeFailure(out Failure failure) => failures.TryDequeue(out failure);

    private void Run()
    {
        while (true)
        {
            Batch batch;
            lock (gate)
            {
                while (queue.Count == 0 && !stopping) Monitor.Wait(gate);
                if (queue.Count == 0) return;
                batch = queue.Dequeue();
                if (tail == batch) tail = null; // started: nothing more merges into it
            }

            Exception? error;
            try
            {
                error = SaveGeneration.Commit(batch.Root, batch.Files);
            }
            catch (Exception e)
            {
                // Nothing may end this thread while batches wait behind it: the whole batch failed.
                error = e;
            }
            if (error is not null)
            {
                // One line per run of failures, not one per file and save: the disk says the same each time.
                if (!string.Equals(lastFailure, error.Message, StringComparison.Ordinal))
                    Log.Error("Could not save the game (" + batch.Files.Count + " files): " + error.Message + "; the previous save is kept and the next save tries again");
                lastFailure = error.Message;
                foreach (AtomicFile.Write file in batch.Files) failures.Enqueue(new Failure(file.Path, error));
            }
            else
            {
                if (lastFailure is not null) Log.Info("The game is saved again");
                lastFailure = null;
                try { Committed?.Invoke(batch.Root); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
                {
                    Log.Error("After the save: " + e.Message);
                }
            }
            LastError = error;

            lock (gate)
            {
                finished = batch.Number;
                foreach (AtomicFile.Write file in batch.Files)
                    if (pending.TryGetValue(file.Path, out var entry) && entry.Batch == batch.Number) pending.Remove(file.Path);
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// Writes what is still queued (waiting up to <paramref name="timeout"/>) and stops the thread;
    /// nothing may be handed over afterwards. False when the timeout came first (the rest is then
    /// left to the thread, which dies with the process).
    /// </summary>
    public bool Stop(TimeSpan timeout)
    {
        bool drained = WaitForAll(timeout);
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        return drained && thread.Join(timeout);
    }

    /// <summary>Stops the writer after writing everything handed over (up to <see cref="DrainTimeout"/>, logged when hit).</summary>
    public void Dispose()
    {
        if (!Stop(DrainTimeout))
            Log.Error("Save writer: the disk did not take the last saves within " + DrainTimeout.TotalSeconds + " s");
    }
}
