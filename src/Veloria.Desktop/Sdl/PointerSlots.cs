using Veloria.Platform;

namespace Veloria.Desktop.Sdl;

/// <summary>
/// Gives each finger or pen in contact the smallest index not in use, the way touch screens number
/// fingers: the first finger is 0, a second one 1, and a lifted finger's index goes to the next new one.
/// SDL's own ids are large and device-specific, so they are never shown to the app.
/// </summary>
public sealed class PointerSlots
{
    readonly Dictionary<(PointerKind Kind, ulong Device, ulong Id), int> slots = [];
    readonly SortedSet<int> inUse = [];

    public int Count => slots.Count;

    /// <summary>The index of a pointer that touches down; a pointer already down keeps its index.</summary>
    public int Acquire(PointerKind kind, ulong device, ulong id)
    {
        if (slots.TryGetValue((kind, device, id), out var index)) return index;
        index = 0;
        foreach (var used in inUse)
        {
            if (used != index) break;
            index++;
        }
        slots[(kind, device, id)] = index;
        inUse.Add(index);
        return index;
    }

    /// <summary>The index of a pointer in contact, or null when it is not down (a stray move or up).</summary>
    public int? Find(PointerKind kind, ulong device, ulong id) =>
        slots.TryGetValue((kind, device, id), out var index) ? index : null;

    public int? Release(PointerKind kind, ulong device, ulong id)
    {
        if (!slots.Remove((kind, device, id), out var index)) return null;
        inUse.Remove(index);
        return index;
    }
}
