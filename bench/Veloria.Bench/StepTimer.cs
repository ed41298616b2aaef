using Silk.NET.OpenGL;

namespace Veloria.Bench;

/// <summary>
/// GPU time per step from GL timer queries: one query brackets each run of passes of the same step. Results
/// are read only after the measured frames, so the queries never make the frame loop wait.
/// </summary>
sealed class StepTimer(GL gl) : IDisposable
{
    readonly List<(string Step, uint Query)> queries = [];
    readonly Stack<uint> spare = new();
    string? open;

    public void Start(string step)
    {
        if (open == step) return;
        End();
        var query = spare.Count > 0 ? spare.Pop() : gl.GenQuery();
        gl.BeginQuery(QueryTarget.TimeElapsed, query);
        queries.Add((step, query));
        open = step;
    }

    /// <summary>Closes the open query; also at the end of every frame, so nothing else is counted into a step.</summary>
    public void End()
    {
        if (open == null) return;
        gl.EndQuery(QueryTarget.TimeElapsed);
        open = null;
    }

    /// <summary>Milliseconds per step, summed over everything bracketed since the last call, in the order the steps first ran.</summary>
    public List<(string Step, double Milliseconds)> Collect()
    {
        End();
        var totals = new List<(string Step, double Milliseconds)>();
        foreach (var (step, query) in queries)
        {
            gl.GetQueryObject(query, QueryObjectParameterName.Result, out ulong nanoseconds);
            var index = totals.FindIndex(t => t.Step == step);
            if (index < 0) totals.Add((step, nanoseconds / 1e6));
            else totals[index] = (step, totals[index].Milliseconds + nanoseconds / 1e6);
            spare.Push(query);
        }
        queries.Clear();
        return totals;
    }

    public void Dispose()
    {
        End();
        foreach (var (_, query) in queries) gl.DeleteQuery(query);
        while (spare.Count > 0) gl.DeleteQuery(spare.Pop());
    }
}
