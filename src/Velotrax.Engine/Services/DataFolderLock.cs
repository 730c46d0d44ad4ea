using System.Text;

namespace Velotrax.Engine.Services;

/// <summary>What a process may do with a data folder.</summary>
public enum DataFolderAccess
{
    /// <summary>This process holds the folder's lock: it is the one writer.</summary>
    Owner,
    /// <summary>Another process holds the lock; this one must not write there.</summary>
    Busy,
    /// <summary>The folder cannot be created or written.</summary>
    Unwritable,
}

/// <summary>
/// One data folder, one writer: an exclusive lock on "velotrax.lock" in the folder, held for as long as the game runs.
/// The operating system drops the lock when the process ends, however it ends, so a killed game never leaves the
/// folder locked. The lock is advisory: only processes that ask for it are kept out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "velotrax.lock";

    private FileStream? _stream;

    public string Folder { get; }
    public DataFolderAccess Access { get; }
    /// <summary>Why this process may not write (null for the owner).</summary>
    public string? Reason { get; }
    public bool IsOwner => Access == DataFolderAccess.Owner && _stream != null;

    private DataFolderLock(string folder, DataFolderAccess access, string? reason, FileStream? stream)
    {
        Folder = folder;
        Access = access;
        Reason = reason;
        _stream = stream;
    }

    /// <summary>Creates the folder if needed and takes its lock; never throws for a folder it cannot use (see <see cref="Access"/>).</summary>
    public static DataFolderLock Acquire(string folder)
    {
        folder = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new DataFolderLock(folder, DataFolderAccess.Unwritable, ex.Message, null);
        }

        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException ex)
        {
            return new DataFolderLock(folder, DataFolderAccess.Unwritable, ex.Message, null);
        }
        catch (IOException ex)
        {
            // the runtime's error for a held lock differs between systems: a folder that can be written means a holder
            return WriteProbe(folder) == null
                ? new DataFolderLock(folder, DataFolderAccess.Busy, $"another process holds {path}", null)
                : new DataFolderLock(folder, DataFolderAccess.Unwritable, ex.Message, null);
        }

        // the lock file may be writable while the folder is not (a read-only folder that kept an old lock file)
        if (WriteProbe(folder) is { } error)
        {
            stream.Dispose();
            return new DataFolderLock(folder, DataFolderAccess.Unwritable, error, null);
        }
        try
        {
            // for whoever looks: which process holds the folder
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            stream.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            return new DataFolderLock(folder, DataFolderAccess.Unwritable, ex.Message, null);
        }
        return new DataFolderLock(folder, DataFolderAccess.Owner, null, stream);
    }

    // null when a file can be made in the folder, else why not
    private static string? WriteProbe(string folder)
    {
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    /// <summary>Lets the folder go (the next game to start becomes its writer).</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
