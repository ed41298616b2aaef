using System.Collections.Concurrent;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop.Files;

/// <summary>
/// The desktop's file dialogs: SDL's native ones, saving into the person's Documents folder. A scripted run
/// whose input file answers dialogs never opens a real one: each dialog takes the script's next answer. Answers reach the app only in <see cref="Deliver"/>, on the main thread.
/// </summary>
public sealed class DesktopMediaLibrary(UserFolders folders, ILog log, bool scripted) : IMediaLibrary
{
    readonly ConcurrentQueue<(Action<string?> Answer, DialogAnswer Result)> answered = new();
    readonly Queue<Action<string?>> waitingForScript = new();
    readonly Queue<string?> scriptAnswers = new();

    public event Action<string>? DialogUnavailable;

    public void PickFile(string title, IReadOnlyList<string> extensions, Action<string?> onPicked)
    {
        if (scripted) Ask(onPicked);
        else SdlFileDialogs.Open(title, extensions, result => answered.Enqueue((onPicked, result)));
    }

    public void SaveFileAs(string title, string suggestedName, string extension, Action<string?> onChosen)
    {
        if (scripted) Ask(onChosen);
        else SdlFileDialogs.Save(Path.Combine(folders.Documents, suggestedName), extension, result => answered.Enqueue((onChosen, result)));
    }

    /// <summary>A scripted run's answer to the next dialog: a path, or null for a cancel.</summary>
    public void AnswerFromScript(string? path)
    {
        scriptAnswers.Enqueue(path);
        Match();
    }

    /// <summary>Hands the dialogs' answers to the app; called once per frame on the main thread.</summary>
    public void Deliver()
    {
        while (answered.TryDequeue(out var item))
        {
            try
            {
                if (item.Result.Unavailable is { } why) DialogUnavailable?.Invoke(why);
                item.Answer(item.Result.Path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Runs outside the engine's frame, which would log it the same way.
                log.Error("A file dialog's answer failed: " + e);
            }
        }
    }

    void Ask(Action<string?> answer)
    {
        waitingForScript.Enqueue(answer);
        Match();
    }

    void Match()
    {
        while (waitingForScript.Count > 0 && scriptAnswers.Count > 0)
            answered.Enqueue((waitingForScript.Dequeue(), new DialogAnswer(scriptAnswers.Dequeue(), null)));
    }
}
