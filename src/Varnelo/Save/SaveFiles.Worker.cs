namespace Varnelo;

// The save worker: a background round's disk work runs off the main thread, and its outcome comes back
// on the main thread in one place, Settle, which everything that touches the realm on disk waits in.
public static partial class SaveFiles
{
    private static PendingSave _pending;

    /// <summary>True while a save's files are being written by the save worker.</summary>
    public static bool SavePending => _pending != null;

    /// <summary>Reports the outcome of a background save once its worker is done; called every frame and step.</summary>
    public static void Poll()
    {
        if (_pending != null && _pending.Done) Settle();
    }

    /// <summary>
    /// Waits for a save still being written and reports its outcome here, on the main thread (the notice,
    /// <see cref="LastSave"/>, the banner). Everything that reads or replaces the realm on disk calls it
    /// first: a load, a new game, the close and log out saves, the end of a run.
    /// </summary>
    public static SaveResult Settle()
    {
        var pending = _pending;
        if (pending == null) return LastSave;
        if (pending.IsWorker) throw new InvalidOperationException("the save worker cannot wait for itself");
        pending.Wait();
        _pending = null;
        // A fault of ours (not the disk's) goes up where the save was asked for, as it did before the worker.
        pending.Error?.Throw();
        Report(pending.Result);
        return LastSave;
    }

    /// <summary>
    /// A save on the worker (a pool thread: starting one of our own took up to a millisecond of the
    /// step), writing what the holders handed over. It touches only the round's bytes and the disk; the
    /// main thread touches neither the disk nor the round until <see cref="Settle"/> has waited for it,
    /// and the wait orders the worker's writes before whatever the main thread does next.
    /// </summary>
    private sealed class PendingSave
    {
        private readonly ManualResetEventSlim _done = new();
        private Thread _worker;
        public SaveResult Result;
        public System.Runtime.ExceptionServices.ExceptionDispatchInfo Error;

        public PendingSave(SaveRound round)
        {
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                _worker = Thread.CurrentThread;
                try { Result = round.Finish(); }
                catch (Exception e) { Error = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
                finally
                {
                    _worker = null;
                    _done.Set();
                }
            }, null);
        }

        public bool Done => _done.IsSet;
        public bool IsWorker => _worker == Thread.CurrentThread;

        public void Wait()
        {
            _done.Wait();
            _done.Dispose();
        }
    }
}
