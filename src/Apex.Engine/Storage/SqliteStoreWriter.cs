using Microsoft.Data.Sqlite;

namespace Apex.Engine;

/// <summary>One change for the file: a value under a key, or (with no key) the erasing of every key.</summary>
readonly record struct StoreChange(string? Key, object? Value)
{
    public static StoreChange EraseAll => new(null, null);
}

/// <summary>
/// Writes a store's changes to its file on a thread of its own, so the frame loop never waits on the disk or on
/// another process holding the file's lock. Changes are written in the order they were made; what was handed
/// over together goes in one transaction. A write that fails (busy, disk full) is kept and tried again, in
/// order, until it succeeds or the store closes. This thread never logs: the log belongs to the main thread,
/// which asks for <see cref="TakeProblem"/>.
/// </summary>
sealed class SqliteStoreWriter
{
    static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(100), LongestRetry = TimeSpan.FromSeconds(2);

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert, deleteAll;
    readonly Thread thread;
    readonly object gate = new();

    // Guarded by gate. Changes handed over but not yet taken, and those being written now.
    List<StoreChange> waiting = [], writing = [];
    bool stopping, giveUp;
    // Callers waiting in Flush: while there are any, a failed write is tried again soon, not after the long wait.
    int flushing;
    string? problem;
    bool problemTold;

    public SqliteStoreWriter(SqliteConnection connection, string path)
    {
        this.connection = connection;
        upsert = Prepare(
            "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$key", "$kind", "$value");
        deleteAll = Prepare("DELETE FROM settings");
        thread = new Thread(Run) { IsBackground = true, Name = "settings writer " + System.IO.Path.GetFileName(path) };
        thread.Start();
    }

    /// <summary>Hands changes over; they reach the file together. Never waits for the disk.</summary>
    public void Enqueue(List<StoreChange> changes)
    {
        lock (gate)
        {
            waiting.AddRange(changes);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> until every change handed over is in the file; false when some are not.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            flushing++;
            Monitor.PulseAll(gate);
            try
            {
                while (waiting.Count > 0 || writing.Count > 0)
                {
                    var left = deadline - Environment.TickCount64;
                    if (left <= 0 || !Monitor.Wait(gate, (int)left)) return waiting.Count == 0 && writing.Count == 0;
                }
                return true;
            }
            finally
            {
                flushing--;
            }
        }
    }

    /// <summary>A new problem of the writer since the last call (once per run of failures), or null.</summary>
    public string? TakeProblem()
    {
        lock (gate)
        {
            if (problem is null || problemTold) return null;
            problemTold = true;
            return problem;
        }
    }

    /// <summary>
    /// Stops the thread after at most <paramref name="timeout"/> more of trying. Returns the keys that could not be
    /// written (empty when everything is in the file) and why; the connection is closed when the thread has stopped.
    /// </summary>
    public (IReadOnlyList<string> Keys, string? Why) Stop(TimeSpan timeout)
    {
        Flush(timeout);
        lock (gate)
        {
            stopping = true;
            giveUp = true;
            Monitor.PulseAll(gate);
        }
        // The thread may be in the middle of one attempt; it ends within the connection's busy timeout.
        var stopped = thread.Join(TimeSpan.FromSeconds(connection.DefaultTimeout + 2));
        IReadOnlyList<string> keys;
        string? why;
        lock (gate)
        {
            keys = writing.Concat(waiting).Select(c => c.Key ?? "(erase all)").Distinct().ToList();
            why = problem;
        }
        if (stopped)
        {
            upsert.Dispose();
            deleteAll.Dispose();
            connection.Dispose();
        }
        return (keys, why);
    }

    void Run()
    {
        var retry = FirstRetry;
        while (true)
        {
            lock (gate)
            {
                while (waiting.Count == 0 && !stopping) Monitor.Wait(gate);
                if (waiting.Count == 0 || giveUp) return;
                (writing, waiting) = (waiting, writing);
            }
            var error = TryWrite(writing);
            lock (gate)
            {
                if (error is null)
                {
                    writing.Clear();
                    problem = null;
                    problemTold = false;
                    retry = FirstRetry;
                }
                else
                {
                    // Back in front of anything handed over meanwhile, so the order of writes holds.
                    writing.AddRange(waiting);
                    (waiting, writing) = (writing, waiting);
                    writing.Clear();
                    problem = error;
                }
                Monitor.PulseAll(gate);
                if (error is not null)
                {
                    // Wait before the next attempt, longer each time; someone waiting for the file, or a stop, cuts it short.
                    var failed = Environment.TickCount64;
                    while (!giveUp && !stopping)
                    {
                        var left = failed + (long)(flushing > 0 ? FirstRetry : retry).TotalMilliseconds - Environment.TickCount64;
                        if (left <= 0) break;
                        Monitor.Wait(gate, (int)left);
                    }
                    if (giveUp) return;
                    retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LongestRetry.Ticks));
                }
            }
        }
    }

    /// <summary>Writes the changes in one transaction; the error's text when it failed and nothing was written.</summary>
    string? TryWrite(List<StoreChange> changes)
    {
        try
        {
            using var transaction = connection.BeginTransaction();
            upsert.Transaction = deleteAll.Transaction = transaction;
            foreach (var change in changes)
            {
                if (change.Key is null)
                {
                    deleteAll.ExecuteNonQuery();
                    continue;
                }
                upsert.Parameters[0].Value = change.Key;
                upsert.Parameters[1].Value = SqliteKeyValueStore.KindOf(change.Value!);
                upsert.Parameters[2].Value = SqliteKeyValueStore.Column(change.Value!);
                upsert.ExecuteNonQuery();
            }
            transaction.Commit();
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            return e.Message;
        }
    }

    SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        return command;
    }
}
