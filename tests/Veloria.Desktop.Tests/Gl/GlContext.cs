using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.Platform;

namespace Veloria.Desktop.Tests.Gl;

/// <summary>
/// One headless window and GL context for every GL test. An OpenGL context is current on one thread
/// only and xunit may resume tests on any pool thread, so all GL work is sent to a thread of its own.
/// </summary>
public sealed class GlContext : IDisposable
{
    public const int WindowWidth = 64;
    public const int WindowHeight = 48;

    readonly BlockingCollection<Action> work = [];
    readonly Thread thread;
    SdlWindow? window;
    GlGpu? gpu;

    public GlContext()
    {
        thread = new Thread(() =>
        {
            foreach (var item in work.GetConsumingEnumerable()) item();
        }) { IsBackground = true, Name = "GL tests" };
        thread.Start();
        Run(() =>
        {
            window = SdlWindow.Open("Veloria tests", WindowWidth, WindowHeight, headless: true, Log);
            gpu = new GlGpu(window.Gl);
        });
    }

    public MemoryLog Log { get; } = new();

    /// <summary>Runs on the GL thread. Tests use OpenGL directly too, so the GPU object trusts no cached binding at the start.</summary>
    public T Run<T>(Func<SdlWindow, GlGpu, T> body)
    {
        T result = default!;
        Run(() => result = body(window!, gpu!.ForgetStateAnd()));
        return result;
    }

    public void Run(Action<SdlWindow, GlGpu> body) => Run(() => body(window!, gpu!.ForgetStateAnd()));

    void Run(Action body)
    {
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { body(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
    }

    public void Dispose()
    {
        Run(() => window?.Dispose());
        work.CompleteAdding();
        thread.Join();
    }
}

static class GlGpuForgetting
{
    public static GlGpu ForgetStateAnd(this GlGpu gpu)
    {
        gpu.ForgetState();
        return gpu;
    }
}

[CollectionDefinition(Name)]
public sealed class GlCollection : ICollectionFixture<GlContext>
{
    public const string Name = "OpenGL context";
}
