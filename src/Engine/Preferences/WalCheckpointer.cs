using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// Copies the write-ahead log of a preferences file back into the file on a thread of its own, so that the
/// fsyncs of a checkpoint never stall the frame that flushes. It only ever runs passive checkpoints, which do not
/// block the writer. Errors are kept for the owner to read on its own thread.
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    private readonly string connectionString;
    private readonly Thread thread;
    private readonly AutoResetEvent wake = new(false);
    private volatile bool stopping;
    private string? error;
    private int completed;
    private bool disposed;

    public WalCheckpointer(string connectionString)
    {
        this.connectionString = connectionString;
        thread = new Thread(Run) { IsBackground = true, Name = "Preferences checkpoint" };
        thread.Start();
    }

    /// <summary>Checkpoints finished so far.</summary>
    public int Completed => Volatile.Read(ref completed);

    /// <summary>Asks for a checkpoint soon; requests made while one runs are merged.</summary>
    public void Request() => wake.Set();

    /// <summary>The last error of the worker, once, or null.</summary>
    public string? TakeError() => Interlocked.Exchange(ref error, null);

    private void Run()
    {
        SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                wake.WaitOne();
                if (stopping) return;
                try
                {
                    if (connection == null)
                    {
                        connection = new SqliteConnection(connectionString);
                        connection.Open();
                    }
                    using var cmd = connection.CreateCommand();
                    cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    cmd.ExecuteNonQuery();
                    Interlocked.Increment(ref completed);
                }
                catch (Exception ex) when (ex is SqliteException or IOException or InvalidOperationException)
                {
                    Interlocked.Exchange(ref error, ex.Message);
                    connection?.Dispose();
                    connection = null;
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stopping = true;
        wake.Set();
        thread.Join();
        wake.Dispose();
    }
}
