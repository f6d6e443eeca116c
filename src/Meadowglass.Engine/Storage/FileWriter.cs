using System.Text;

namespace Meadowglass.Engine.Storage;

/// <summary>
/// Writes the files of the data folder, at once or on a pool thread so that a frame does not
/// wait for the disk. A file is replaced atomically (<see cref="AtomicFile"/>) or appended to. Queued,
/// the newest text of a replaced file wins and appends to a file are joined in their order. Outcomes
/// come back to the game thread at <see cref="Flush"/> or <see cref="DeliverResults"/>, so a write that
/// failed is told where the game runs. Flush before anything reads the files back, and on quit and pause.
/// </summary>
public sealed class FileWriter : IDisposable, IThreadPoolWorkItem
{
    // Kept for the next write once done: a save on the frame then takes no new job.
    private sealed class Job
    {
        public string Path = "";
        public bool Append;
        public bool FlushToDisk;
        public byte[] Bytes = Array.Empty<byte>();
        // Makes a replaced file's bytes where it is written, off the frame: from nothing, or from State.
        public Func<byte[]>? Make;
        public Func<object, byte[]>? MakeFrom;
        public object? State;
        // Or from a copy of a text, in UTF-8, in an array the writer keeps for its next texts.
        public bool FromText;
        public char[] Text = Array.Empty<char>();
        public int TextLength;
        // Told once State is no longer read: after the write, or when a newer one replaced the job.
        public Action<object>? Release;
        // Appends to one file waiting together.
        public List<byte[]>? More;
        public Action<Exception?>? Done;

        public void Reset()
        {
            Path = "";
            Append = false;
            FlushToDisk = false;
            Bytes = Array.Empty<byte>();
            Make = null;
            MakeFrom = null;
            State = null;
            FromText = false;
            TextLength = 0;
            Release = null;
            // The list stays for the next joined appends.
            More?.Clear();
            Done = null;
        }

        public void ReleaseState()
        {
            var (release, state) = (Release, State);
            Release = null;
            State = null;
            if (release != null && state != null) release(state);
        }
    }

    private readonly Stack<Job> _spareJobs = new();
    // Apart from the jobs, so that a text's array waits for the next text, not for an append.
    private readonly Stack<char[]> _spareTexts = new();

    private readonly object _gate = new();
    private readonly List<Job> _queue = new();
    // Taken one at a time at delivery: a frame that hears of a write allocates nothing, and an outcome
    // that writes again or flushes meets a queue in order.
    private readonly Queue<(Action<Exception?> Done, Exception? Error)> _results = new();
    // A pool thread writes while there is something queued: a thread of its own per writer cost more to
    // start than a game's saves take (a tool makes a game for every deal).
    private bool _draining;
    private bool _busy;
    // Set once background writing is asked to end (or it never was on): writes are then made in the caller.
    private bool _stopping = true;

    // False for a throwaway folder: nothing in it outlives the process, so waiting for the disk buys nothing.
    private readonly bool _durable;

    /// <param name="background">True queues writes for a pool thread; false writes them in the caller.</param>
    /// <param name="durable">False never waits for a replaced file to reach the disk, whatever its save asks (a folder deleted at the end).</param>
    public FileWriter(bool background, bool durable = true)
    {
        _durable = durable;
        if (background) _stopping = false;
    }

    public bool InBackground
    {
        get { lock (_gate) return !_stopping; }
    }

    /// <summary>
    /// Replaces the file with the bytes that <paramref name="make"/> gives where the file is written; it
    /// may only read what no one changes any more (a snapshot, immutable text). <paramref name="done"/>
    /// gets null or the IO error, on the game thread; a queued write that a newer one replaced before it
    /// began never runs, and its <paramref name="done"/> is not called.
    /// </summary>
    public void Replace(string path, Func<byte[]> make, bool flushToDisk, Action<Exception?>? done = null) =>
        Replace(path, make, null, null, null, null, flushToDisk, done);

    /// <summary>
    /// As the other <see cref="Replace(string, Func{byte[]}, bool, Action{Exception?}?)"/>, with the bytes made
    /// from <paramref name="state"/>: <paramref name="release"/> gets it back once nothing reads it any more
    /// (the write is done, or a newer one replaced it before it began), on whichever thread that is.
    /// </summary>
    public void Replace(string path, Func<object, byte[]> make, object state, bool flushToDisk, Action<Exception?>? done = null,
        Action<object>? release = null) =>
        Replace(path, null, make, state, release, null, flushToDisk, done);

    /// <summary>
    /// Replaces the file with <paramref name="text"/> in UTF-8. The text is copied now, into a buffer the
    /// writer keeps for its next writes, so the caller may build its next text in the same builder at once.
    /// </summary>
    public void ReplaceText(string path, StringBuilder text, bool flushToDisk, Action<Exception?>? done = null) =>
        Replace(path, null, null, null, null, text, flushToDisk, done);

    private void Replace(string path, Func<byte[]>? make, Func<object, byte[]>? makeFrom, object? state, Action<object>? release,
        StringBuilder? text, bool flushToDisk, Action<Exception?>? done)
    {
        flushToDisk &= _durable;
        Job job;
        lock (_gate)
        {
            if (!_stopping)
            {
                var waiting = LastWaiting(path);
                if (waiting is { Append: false })
                {
                    // Not begun, so nothing reads its state or text: it takes the newer ones.
                    waiting.ReleaseState();
                    SetReplace(waiting, make, makeFrom, state, release, text, flushToDisk, done);
                }
                else _queue.Add(SetReplace(TakeJob(path, append: false), make, makeFrom, state, release, text, flushToDisk, done));
                StartDraining();
                return;
            }
            job = SetReplace(TakeJob(path, append: false), make, makeFrom, state, release, text, flushToDisk, done);
        }
        WriteNow(job);
    }

    // Under the gate.
    private Job SetReplace(Job job, Func<byte[]>? make, Func<object, byte[]>? makeFrom, object? state, Action<object>? release,
        StringBuilder? text, bool flushToDisk, Action<Exception?>? done)
    {
        job.Make = make;
        job.MakeFrom = makeFrom;
        job.State = state;
        job.Release = release;
        job.FromText = text != null;
        if (text != null)
        {
            if (job.Text.Length == 0 && _spareTexts.Count > 0) job.Text = _spareTexts.Pop();
            if (job.Text.Length < text.Length) job.Text = new char[Math.Max(text.Length, 2 * job.Text.Length)];
            text.CopyTo(0, job.Text, 0, text.Length);
            job.TextLength = text.Length;
        }
        job.FlushToDisk = flushToDisk;
        job.Done = done;
        return job;
    }

    // Under the gate.
    private Job TakeJob(string path, bool append)
    {
        var job = _spareJobs.Count > 0 ? _spareJobs.Pop() : new Job();
        job.Path = path;
        job.Append = append;
        return job;
    }

    // Under the gate, once the job's outcome is taken: nothing else holds it.
    private void GiveBack(Job job)
    {
        if (job.Text.Length > 0) _spareTexts.Push(job.Text);
        job.Text = Array.Empty<char>();
        job.Reset();
        _spareJobs.Push(job);
    }

    /// <summary>Replaces the file with <paramref name="bytes"/>; the writer keeps the array.</summary>
    public void Replace(string path, byte[] bytes, bool flushToDisk, Action<Exception?>? done = null) =>
        Replace(path, () => bytes, flushToDisk, done);

    /// <summary>Appends <paramref name="bytes"/> to the file, after every earlier append to it.</summary>
    public void Append(string path, byte[] bytes, Action<Exception?>? done = null)
    {
        Job job;
        lock (_gate)
        {
            if (!_stopping)
            {
                // The file's last waiting job takes it when that is an append with the same outcome callback,
                // which then hears once; the order within each file stays.
                var last = LastWaiting(path);
                if (last != null && last.Append && ReferenceEquals(last.Done, done)) (last.More ??= new()).Add(bytes);
                else
                {
                    job = TakeJob(path, append: true);
                    job.Bytes = bytes;
                    job.Done = done;
                    _queue.Add(job);
                }
                StartDraining();
                return;
            }
            job = TakeJob(path, append: true);
            job.Bytes = bytes;
            job.Done = done;
        }
        WriteNow(job);
    }

    // In the caller, once a stopping writer has written what it had: two writers never share a file.
    private void WriteNow(Job job)
    {
        lock (_gate)
            while (_queue.Count > 0 || _busy) Monitor.Wait(_gate);
        Exception? error;
        try
        {
            error = Run(job);
        }
        finally
        {
            job.ReleaseState();
        }
        var done = job.Done;
        lock (_gate) GiveBack(job);
        done?.Invoke(error);
    }

    /// <summary>Waits until every queued write is on disk, then runs the outcomes on the calling thread.</summary>
    public void Flush()
    {
        lock (_gate)
            while (_queue.Count > 0 || _busy) Monitor.Wait(_gate);
        DeliverResults();
    }

    /// <summary>Runs the outcomes of the writes done since the last call, on the calling thread.</summary>
    public void DeliverResults()
    {
        while (true)
        {
            (Action<Exception?> Done, Exception? Error) result;
            lock (_gate)
                if (!_results.TryDequeue(out result)) return;
            result.Done(result.Error);
        }
    }

    /// <summary>Writes what is queued and stops writing in the background; later writes are made in the caller.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            // What is queued is written before the writer lets go.
            while (_draining) Monitor.Wait(_gate);
        }
        DeliverResults();
    }

    /// <summary>Tests only: runs on the writing pool thread before each queued write.</summary>
    internal Action<string>? BeforeQueuedWrite;

    private Job? LastWaiting(string path)
    {
        for (var i = _queue.Count - 1; i >= 0; i--)
            if (_queue[i].Path == path) return _queue[i];
        return null;
    }

    // Under the gate.
    private void StartDraining()
    {
        if (_draining) return;
        _draining = true;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute() => Drain();

    private void Drain()
    {
        var batch = new List<Job>();
        while (true)
        {
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    _draining = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                batch.AddRange(_queue);
                _queue.Clear();
                _busy = true;
            }
            foreach (var job in batch)
            {
                Exception? error;
                // Whatever goes wrong is that write's outcome: the writing goes on and a flush never waits for ever.
                try
                {
                    BeforeQueuedWrite?.Invoke(job.Path);
                    error = Run(job);
                }
                catch (Exception e)
                {
                    error = e;
                }
                // Whatever happened, the state is read no more.
                try
                {
                    job.ReleaseState();
                }
                catch (Exception e)
                {
                    error ??= e;
                }
                lock (_gate)
                {
                    if (job.Done != null) _results.Enqueue((job.Done, error));
                    GiveBack(job);
                }
            }
            batch.Clear();
            lock (_gate)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private static Exception? Run(Job job)
    {
        try
        {
            if (!job.Append)
            {
                var bytes = job.FromText ? Encoding.UTF8.GetBytes(job.Text, 0, job.TextLength)
                    : job.MakeFrom != null ? job.MakeFrom(job.State!) : job.Make != null ? job.Make() : job.Bytes;
                AtomicFile.WriteAllBytes(job.Path, bytes, job.FlushToDisk);
                return null;
            }
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(job.Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var fs = new FileStream(job.Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(job.Bytes);
            if (job.More != null)
                foreach (var more in job.More) fs.Write(more);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }
}
