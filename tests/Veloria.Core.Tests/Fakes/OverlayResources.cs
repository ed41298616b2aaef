using System.Text;
using Veloria.Platform;

namespace Veloria.Tests.Fakes;

/// <summary>
/// The shipped resources with some texts replaced or hidden, for tests of what happens when a resource
/// is absent or broken. A null text hides the resource.
/// </summary>
public sealed class OverlayResources(IResources inner) : IResources
{
    readonly Dictionary<string, string?> texts = new(StringComparer.Ordinal);

    public OverlayResources With(string name, string? text)
    {
        texts[name] = text;
        return this;
    }

    public OverlayResources Without(string name) => With(name, null);

    public string? GetText(string name) => texts.TryGetValue(name, out var text) ? text : inner.GetText(name);

    public byte[]? GetBytes(string name) =>
        texts.TryGetValue(name, out var text) ? text == null ? null : Encoding.UTF8.GetBytes(text) : inner.GetBytes(name);

    public bool Exists(string name) => texts.TryGetValue(name, out var text) ? text != null : inner.Exists(name);

    public IEnumerable<string> Names(string folder)
    {
        var prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        return inner.Names(folder)
            .Concat(texts.Where(t => t.Value != null && t.Key.StartsWith(prefix, StringComparison.Ordinal)).Select(t => t.Key))
            .Where(Exists)
            .Distinct()
            .Order(StringComparer.Ordinal);
    }
}
