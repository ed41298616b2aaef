using Veloria.Platform;

namespace Veloria.Tests.Fakes;

/// <summary>Records every address the system asked to open; <see cref="Accepts"/> decides the answer.</summary>
public sealed class FakeLinks : ILinks
{
    public List<string> Opened { get; } = [];
    public bool Accepts { get; set; } = true;

    public bool Open(string url)
    {
        Opened.Add(url);
        return Accepts;
    }
}
