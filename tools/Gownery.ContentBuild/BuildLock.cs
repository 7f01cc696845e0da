namespace Gownery.ContentBuild;

/// <summary>Only one content build writes content/generated/ at a time, even from separate dotnet builds.</summary>
internal sealed class BuildLock : IDisposable
{
    private readonly FileStream m_stream;

    private BuildLock(FileStream stream) => m_stream = stream;

    public static BuildLock Acquire(string dir, Action<string> log)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, ".lock");
        bool told = false;
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return new BuildLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (attempt < 1200)
            {
                if (!told) log("waiting for another content build to finish…");
                told = true;
                using var wait = new ManualResetEventSlim();
                wait.Wait(250); // the OS releases the lock when the other process ends, even if it crashed
            }
        }
    }

    public void Dispose() => m_stream.Dispose();
}
