using System.Text;

namespace Veloria.Graphics;

/// <summary>The shader programs compiled into the core assembly beside the features that draw them.</summary>
public static class EmbeddedShaders
{
    // The logical name Veloria.Core.csproj gives every embedded .glsl file.
    const string ResourcePrefix = "Veloria.Shaders/";

    /// <summary>A program by file name ("NavierStokesSim.glsl").</summary>
    public static ShaderProgram Load(string fileName)
    {
        using var stream = typeof(EmbeddedShaders).Assembly.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new FileNotFoundException("No embedded shader program " + fileName);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return ShaderProgram.Parse(Path.GetFileNameWithoutExtension(fileName), reader.ReadToEnd());
    }
}
