using System.Collections;

namespace Veloria.Engine;

/// <summary>
/// A running iterator owned by a component. It yields null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, or another iterator or routine to wait for it to finish.
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> frames = new();
    double resumeAt;
    long resumeFrame;
    Func<bool>? until;
    Routine? waitingFor;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        frames.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    internal bool WaitsForEndOfFrame { get; private set; }

    public void Stop() => IsDone = true;

    internal bool ReadyAt(double now, long frame)
    {
        if (IsDone || WaitsForEndOfFrame) return false;
        if (waitingFor is { IsDone: false }) return false;
        if (until != null && !until()) return false;
        return now >= resumeAt && frame >= resumeFrame;
    }

    /// <summary>Runs the body until its next wait. Exceptions escape to the host, which logs them and ends the routine.</summary>
    internal void Step(double now, long frame)
    {
        WaitsForEndOfFrame = false;
        until = null;
        waitingFor = null;
        resumeFrame = frame;
        while (!IsDone)
        {
            var top = frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch { IsDone = true; throw; }
            if (!moved)
            {
                frames.Pop();
                if (frames.Count == 0) IsDone = true;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    resumeAt = now;
                    resumeFrame = frame + 1;
                    return;
                case WaitForSeconds w:
                    resumeAt = now + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    WaitsForEndOfFrame = true;
                    return;
                case WaitUntil u:
                    until = u.Condition;
                    resumeAt = now;
                    return;
                case Routine r:
                    waitingFor = r;
                    resumeAt = now;
                    return;
                case IEnumerator nested:
                    frames.Push(nested);
                    continue;
                default:
                    resumeAt = now;
                    resumeFrame = frame + 1;
                    return;
            }
        }
    }
}
