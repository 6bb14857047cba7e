namespace BlockDuo.Desktop;

/// <summary>
/// Claims the data folder for this run: makes it, proves it can be written, and holds an OS lock on
/// "blockduo.lock" until the process ends, so two runs never write one store. The lock goes with the
/// process: a crashed run never blocks the next.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockName = "blockduo.lock";

    private readonly FileStream _lock;

    private DataFolder(string path, FileStream held)
    {
        Path = path;
        _lock = held;
    }

    public string Path { get; }

    public static DataFolder Claim(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new StartupException(ExitCode.BadUsage, $"data folder {path} cannot be made: {e.Message}");
        }
        var lockPath = System.IO.Path.Combine(path, LockName);
        var existed = File.Exists(lockPath);
        FileStream held;
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix.
            held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new StartupException(ExitCode.BadUsage, $"data folder {path} cannot be written: {e.Message}");
        }
        catch (IOException) when (existed)
        {
            // The lock file is there and cannot be had: another run holds it.
            throw new StartupException(ExitCode.BadUsage,
                $"data folder {path} is in use by another BlockDuo; close that one first, or pass another --data-dir");
        }
        catch (IOException e)
        {
            throw new StartupException(ExitCode.BadUsage, $"data folder {path} cannot be written: {e.Message}");
        }
        return new DataFolder(path, held);
    }

    public void Dispose() => _lock.Dispose();
}
