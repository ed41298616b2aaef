using Veloria.Platform;

namespace Veloria.Tests.Fakes;

/// <summary>File dialogs that a test answers: each request waits until <see cref="Answer"/> gives it a path (or null).</summary>
public sealed class FakeMediaLibrary : IMediaLibrary
{
    readonly Queue<Action<string?>> open = new();

    public List<(string Title, string SuggestedName)> SaveRequests { get; } = [];
    public int PickRequests { get; private set; }

    /// <summary>The file types each open dialog offered, in order.</summary>
    public List<IReadOnlyList<string>> PickExtensions { get; } = [];

    /// <summary>When set, every dialog fails as on a desktop without a dialog service.</summary>
    public bool Unavailable { get; set; }

    public event Action<string>? DialogUnavailable;


    public void PickFile(string title, IReadOnlyList<string> extensions, Action<string?> onPicked)
    {
        PickRequests++;
        PickExtensions.Add(extensions);
        Ask(onPicked);
    }

    public void SaveFileAs(string title, string suggestedName, string extension, Action<string?> onChosen)
    {
        SaveRequests.Add((title, suggestedName));
        Ask(onChosen);
    }

    public int Pending => open.Count;

    /// <summary>Answers the oldest open dialog.</summary>
    public void Answer(string? path) => open.Dequeue()(path);

    void Ask(Action<string?> answer)
    {
        if (!Unavailable)
        {
            open.Enqueue(answer);
            return;
        }
        DialogUnavailable?.Invoke("no dialog service");
        answer(null);
    }
}

/// <summary>A file association a test raises by hand.</summary>
public sealed class FakeFileAssociation : IFileAssociation
{
    public event Action<ActivatedFile>? FileActivated;

    public bool HasListener => FileActivated != null;

    public void Open(string name, byte[] content)
    {
        using var stream = new MemoryStream(content);
        FileActivated?.Invoke(new ActivatedFile(name, stream));
    }
}
