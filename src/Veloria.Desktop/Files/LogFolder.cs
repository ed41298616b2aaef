using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop.Files;

/// <summary>Logs moved from the data folder to the state folder ($XDG_STATE_HOME/veloria): the old folder comes along once.</summary>
public static class LogFolder
{
    public static void MoveOld(string old, string current, ILog log)
    {
        if (Path.GetFullPath(old) == Path.GetFullPath(current) || !Directory.Exists(old) || Directory.Exists(current)) return;
        try
        {
            OwnerOnly.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(current))!);
            Directory.Move(old, current);
            log.Info("The logs moved from " + old + " to " + current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another file system: the old logs stay where they were, the new ones start in the state folder.
            log.Info("The old logs stay in " + old + ": " + e.Message);
        }
    }
}
