namespace Engine;

/// <summary>
/// Saving off the caller's thread: <see cref="SaveInBackground"/> asks for a save and returns at once;
/// one worker writes, and requests made while it writes are folded into its next save, which holds all of
/// them. Whoever needs to know what is on the disk waits for the worker first. Every save, background or
/// not, reports whether saving currently fails.
/// </summary>
public sealed partial class Prefs
{
    private readonly object backgroundGate = new();
    private bool backgroundPending, backgroundRunning;
    private volatile bool saveFailing;
    private int saveFailures;
    private Exception? lastSaveFailure;

    /// <summary>The last save failed and none has succeeded since.</summary>
    public bool SaveFailing => saveFailing;

    /// <summary>Failed saves so far (background and direct), so a watcher can tell a new failure from an old one.</summary>
    public int SaveFailures => Volatile.Read(ref saveFailures);

    /// <summary>Why the last failed save failed.</summary>
    public Exception? LastSaveFailure => Volatile.Read(ref lastSaveFailure);

    /// <summary>The number of the latest change of a value, for <see cref="IsWritten"/>.</summary>
    public long LastChange
    {
        get
        {
            lock (gate)
            {
                return changes;
            }
        }
    }

    /// <summary>Whether a save holding the values as they were at <paramref name="change"/> (or later) has reached the disk.</summary>
    public bool IsWritten(long change)
    {
        lock (gate)
        {
            return savedChanges >= change;
        }
    }

    /// <summary>A background save is asked for or being written.</summary>
    public bool SavingInBackground
    {
        get
        {
            lock (backgroundGate)
            {
                return backgroundRunning;
            }
        }
    }

    /// <summary>Asks for a save of everything set so far without waiting for it.</summary>
    public void SaveInBackground()
    {
        lock (backgroundGate)
        {
            backgroundPending = true;
            if (backgroundRunning)
            {
                return;
            }

            backgroundRunning = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(_ => RunBackgroundSaves(), null);
    }

    /// <summary>Waits until every save asked for in the background has been written (or has failed).</summary>
    public void WaitForBackgroundSaves()
    {
        lock (backgroundGate)
        {
            while (backgroundRunning)
            {
                Monitor.Wait(backgroundGate);
            }
        }
    }

    private void RunBackgroundSaves()
    {
        while (true)
        {
            lock (backgroundGate)
            {
                if (!backgroundPending)
                {
                    backgroundRunning = false;
                    Monitor.PulseAll(backgroundGate);
                    return;
                }

                backgroundPending = false;
            }

            try
            {
                if (IsDirty)
                {
                    Save();
                }
            }
            catch (Exception)
            {
                // Recorded by Save; the values stay in memory and the next save writes them.
            }
        }
    }

    private void RecordSaveResult(Exception? failure)
    {
        if (failure is null)
        {
            saveFailing = false;
            return;
        }

        Volatile.Write(ref lastSaveFailure, failure);
        Interlocked.Increment(ref saveFailures);
        saveFailing = true;
    }
}
