using Veloria.Graphics;
using Veloria.PictureFiles;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Simulation;

// The simulation material, the solver's pass table, the uniforms that follow the targets' size, and the pictures.
public sealed partial class NavierStokesSim
{
    static readonly Lazy<ShaderProgram> DefaultProgram = new(() => EmbeddedShaders.Load("NavierStokesSim.glsl"));

    const string TestPicture = "Test";
    public const string PhotoFile = "Photo.png";

    /// <summary>The program holding every named pass.</summary>
    internal ShaderProgram NavierStokesSimShader = DefaultProgram.Value;

    /// <summary>The one material of all passes; every uniform is set on it and keeps its value until set again.</summary>
    public Material? smat;

    int passVorticity, passBorder, passAdvection;
    // The tests draw these passes on their own.
    internal int passPressure, passGradientSubtract, passSplat, passSetImage, passDisplay;

    /// <summary>The picture of the background type "Image".</summary>
    internal ITexture? backgroundImage;

    // Shipped pictures are decoded once; a missing one is remembered as null.
    readonly Dictionary<string, ITexture?> resourcePictures = new(StringComparer.Ordinal);

    // Pictures handed to the simulation (the saved photo, the picker's choice), freed once they are no longer shown.
    readonly List<ITexture> ownedPictures = [];

    internal Material material => smat ??= new Material(NavierStokesSimShader);

    /// <summary>Looks every pass up by name; a name the program lacks gives −1.</summary>
    void collectShaderPasses()
    {
        Log.Info("Collect shader passes");
        var m = material;
        passVorticity = m.FindPass("VORTICITY");
        passBorder = m.FindPass("BORDER");
        passPressure = m.FindPass("PRESSURE");
        passGradientSubtract = m.FindPass("GRADIENT_SUBTRACT");
        passAdvection = m.FindPass("ADVECTION");
        passSplat = m.FindPass("SPLAT");
        passSetImage = m.FindPass("SETIMAGE");
        passDisplay = m.FindPass("DISPLAY");
    }

    /// <summary>
    /// The uniforms that follow the targets' size, after every rebuild; those that follow the settings are set by
    /// <see cref="SolverSettings"/> and the effects when the settings change.
    /// </summary>
    internal void setShaderParams()
    {
        try
        {
            var m = material;
            m.SetFloat("aspectRatio", aspectRatio);
            var dye = density ?? throw new InvalidOperationException("The dye does not exist before the first rebuild");
            m.SetVector("dyeTexelSize", texelSize(dye.width, dye.height));
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            throw new CustomException("Set shader params not possible" + (smat == null ? "True" : "False"), e);
        }
    }

    /// <summary>The first solver step: this frame's time step, scaled by "Fluid" › "Speed".</summary>
    void setShaderTime()
    {
        try
        {
            material.SetFloat("dt", Solver.Speed * Time.DeltaTime);
        }
        catch (Exception)
        {
            Log.Error("While setting shader time there was a problem" + (smat == null ? "True" : "False"));
        }
    }

    /// <summary>
    /// With a picture: it becomes the picture of the background type "Image" (the simulation frees it once it
    /// is replaced). Without one: the shipped picture "Test" is bound, and the stored picture stays as it is.
    /// </summary>
    public void setBackgroundImage(ITexture? picture)
    {
        if (picture == null)
        {
            material.SetTexture("_background", resourcePicture(TestPicture));
            return;
        }
        backgroundImage = picture;
        if (!resourcePictures.ContainsValue(picture) && !ownedPictures.Contains(picture)) ownedPictures.Add(picture);
    }

    /// <summary>The shipped picture becomes the picture of the type "Image" again (the chosen one is freed at the next sweep).</summary>
    public void useDefaultBackgroundImage()
    {
        if (resourcePicture(TestPicture) is { } picture) setBackgroundImage(picture);
    }

    /// <summary>The picture saved by the picture picker, or the shipped default.</summary>
    void loadBackgroundImage()
    {
        ITexture? picture = null;
        var path = Path.Combine(Platform.Folders.PersistentDataPath, PhotoFile);
        try
        {
            picture = Pictures.Upload(Gpu, RegularFile.ReadAllBytes(path, PictureBounds.MaxFileBytes));
            if (picture == null) Log.Error("Background picture " + path + " is no picture this app shows");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Background picture not read: " + e.Message);
        }
        if (picture == null)
        {
            Log.Info("No saved background image found. Use default.");
            picture = resourcePicture(TestPicture);
        }
        setBackgroundImage(picture);
    }

    void unloadUnusedPictures()
    {
        foreach (var picture in ownedPictures.Where(p => !ReferenceEquals(p, backgroundImage)).ToList())
        {
            picture.Dispose();
            ownedPictures.Remove(picture);
        }
    }

    ITexture? resourcePicture(string name)
    {
        if (resourcePictures.TryGetValue(name, out var cached)) return cached;
        var bytes = Platform.Resources.GetBytes(name);
        var picture = bytes == null ? null : Pictures.Upload(Gpu, bytes);
        resourcePictures[name] = picture;
        return picture;
    }
}
