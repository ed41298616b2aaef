using Veloria.Platform;

namespace Veloria.Simulation;

/// <summary>
/// Two equal render targets used as read and write buffer of one field. A pass reads <see cref="Read"/>,
/// draws into <see cref="Write"/>, and <see cref="Swap"/> makes the result the next read buffer.
/// </summary>
public sealed class RenderTextureDoubleBuffered : IDisposable
{
    /// <summary>True: <see cref="read"/> (texture A) is the read buffer; false: the roles are swapped.</summary>
    public bool shouldReturnTextureA;

    /// <summary>Texture A, whatever its role.</summary>
    public readonly IRenderTarget read;

    /// <summary>Texture B, whatever its role.</summary>
    public readonly IRenderTarget write;

    /// <summary>Both textures are created and cleared to opaque black, so a new velocity is zero and a new dye is black.</summary>
    public RenderTextureDoubleBuffered(IGpu gpu, int width, int height, int depthBits, RenderTargetFormat format, string debugName)
    {
        // Targets here never have depth; the parameter stays so every caller states it.
        _ = depthBits;
        read = CreateA(gpu, width, height, format, debugName);
        try
        {
            write = CreateB(gpu, width, height, format, debugName);
        }
        catch
        {
            read.Dispose();
            throw;
        }
        shouldReturnTextureA = true;
    }

    public int width => read.Width;
    public int height => read.Height;

    public IRenderTarget Read() => shouldReturnTextureA ? read : write;

    public IRenderTarget Write() => shouldReturnTextureA ? write : read;

    public void Swap() => shouldReturnTextureA = !shouldReturnTextureA;

    public void Dispose()
    {
        read.Dispose();
        write.Dispose();
    }

    /// <summary>Clears a target to opaque black.</summary>
    public static void clearRT(IGpu gpu, IRenderTarget target) => gpu.Clear(target, 0, 0, 0, 1);

    // Creating, naming and allocating are one call of the GPU, so a failure there reports the allocation step.
    static IRenderTarget CreateA(IGpu gpu, int width, int height, RenderTargetFormat format, string debugName)
    {
        IRenderTarget target;
        try
        {
            target = gpu.CreateRenderTarget(debugName + "A", width, height, format);
        }
        catch (Exception e)
        {
            throw new CustomException(FailureA(3, width, height, debugName, format) + ": " + e.Message, e);
        }
        try
        {
            clearRT(gpu, target);
        }
        catch (Exception e)
        {
            target.Dispose();
            throw new CustomException(FailureA(4, width, height, debugName, format) + ": " + e.Message, e);
        }
        return target;
    }

    static IRenderTarget CreateB(IGpu gpu, int width, int height, RenderTargetFormat format, string debugName)
    {
        IRenderTarget? target = null;
        try
        {
            target = gpu.CreateRenderTarget(debugName + "B", width, height, format);
            clearRT(gpu, target);
            return target;
        }
        catch (Exception e)
        {
            target?.Dispose();
            throw new CustomException(FailureB(width, height, debugName) + ": " + e.Message, e);
        }
    }

    public static string FailureA(int step, int width, int height, string debugName, RenderTargetFormat format) =>
        step + ": Could not create render texture A with width:" + width + "height:" + height + debugName + format;

    public static string FailureB(int width, int height, string debugName) =>
        "Could not create render texture B with width:" + width + "height:" + height + debugName;
}
