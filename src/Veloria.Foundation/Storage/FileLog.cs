using Veloria.Platform;

namespace Veloria.Storage;

/// <summary>
/// Every log line, with its time, in a file in the data folder. The file of each run is kept beside the last
/// few, so a user can send the log of the run that went wrong even after restarting.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const int KeptRuns = 5;
    public const string DefaultName = "veloria";
    readonly StreamWriter? file;
    readonly string name;

    /// <param name="name">The file's name without ".log": the wallpaper, which runs beside the app, keeps a log of its own.</param>
    public FileLog(string folder, string name = DefaultName)
    {
        this.name = name;
        try
        {
            OwnerOnly.CreateFolder(folder);
            Rotate(folder);
            file = new StreamWriter(OwnerOnly.Create(Path.Combine(folder, name + ".log"))) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unavailable = "Log file not available in " + folder + ": " + e.Message;
        }
    }

    /// <summary>Why there is no log file, for the caller to say where it can be seen; null when there is one.</summary>
    public string? Unavailable { get; }

    public void Info(string line) => Write(line);
    public void Error(string line) => Write(ILog.ErrorMark + line);

    // The audio device thread may log too.
    readonly Lock gate = new();

    void Write(string line)
    {
        if (file == null) return;
        lock (gate)
        {
            try { file.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff ") + line); }
            catch (IOException) { }
        }
    }

    void Rotate(string folder)
    {
        string Numbered(int i) => Path.Combine(folder, i == 0 ? name + ".log" : name + "." + i + ".log");
        File.Delete(Numbered(KeptRuns - 1));
        for (var i = KeptRuns - 2; i >= 0; i--)
            if (File.Exists(Numbered(i))) File.Move(Numbered(i), Numbered(i + 1), overwrite: true);
    }

    public void Dispose() => file?.Dispose();
}
