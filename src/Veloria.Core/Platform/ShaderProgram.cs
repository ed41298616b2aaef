using System.Text;
using System.Text.RegularExpressions;

namespace Veloria.Platform;

/// <summary>One named pass of a program: a fragment shader drawn over a whole target.</summary>
public sealed record ShaderPass(int Index, string Name, string FragmentSource, IReadOnlyList<string> Uniforms);

/// <summary>
/// A shader program kept in one source file with one section per pass. Markers at the start of a line:
/// <c>#common</c> (code shared by the vertex shader and every pass), <c>#vertex</c> (the full-screen vertex
/// shader), <c>#fragment</c> (declarations shared by every pass) and <c>#pass NAME</c>. Each stage is
/// assembled as version line, common code, then its own sections, with <c>#line</c> directives so compiler
/// messages give lines of the file itself.
/// </summary>
public sealed partial class ShaderProgram
{
    public const string VersionLine = "#version 330 core";
    const string ResourcePrefix = "Veloria.Shaders/";

    readonly Dictionary<string, int> passIndex;

    ShaderProgram(string name, string vertexSource, IReadOnlyList<ShaderPass> passes)
    {
        Name = name;
        VertexSource = vertexSource;
        Passes = passes;
        passIndex = passes.ToDictionary(p => p.Name, p => p.Index, StringComparer.Ordinal);
    }

    public string Name { get; }
    public string VertexSource { get; }
    public IReadOnlyList<ShaderPass> Passes { get; }

    /// <summary>The pass's index, or −1 when the program has no pass of that name.</summary>
    public int FindPass(string name) => passIndex.GetValueOrDefault(name, -1);

    /// <summary>A program embedded in the core assembly, by file name ("NavierStokesSim.glsl").</summary>
    public static ShaderProgram FromResource(string fileName)
    {
        var assembly = typeof(ShaderProgram).Assembly;
        using var stream = assembly.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new FileNotFoundException("No embedded shader program " + fileName);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return Parse(Path.GetFileNameWithoutExtension(fileName), reader.ReadToEnd());
    }

    public static ShaderProgram Parse(string name, string source)
    {
        var lines = source.Replace("\r\n", "\n").Split('\n');
        Section? common = null, vertex = null, fragment = null;
        var passes = new List<(string Name, Section Code)>();
        Section? current = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (!line.StartsWith('#') || Marker(line) is not { } marker)
            {
                current?.Lines.Add(line);
                continue;
            }
            // Line numbers are 1-based and the section's code starts on the line after its marker.
            var section = new Section(i + 2);
            switch (marker.Kind)
            {
                case "common": common = Once(common, section, name, "#common"); break;
                case "vertex": vertex = Once(vertex, section, name, "#vertex"); break;
                case "fragment": fragment = Once(fragment, section, name, "#fragment"); break;
                default:
                    if (passes.Any(p => p.Name == marker.Argument))
                        throw new FormatException($"Shader program {name}: pass \"{marker.Argument}\" appears twice");
                    passes.Add((marker.Argument, section));
                    break;
            }
            current = section;
        }
        if (vertex == null) throw new FormatException($"Shader program {name} has no #vertex section");
        if (passes.Count == 0) throw new FormatException($"Shader program {name} has no #pass section");

        var vertexSource = Assemble(common, vertex);
        var list = passes.Select((p, index) =>
        {
            CheckDeclarations(name, p.Name, fragment, p.Code);
            return new ShaderPass(index, p.Name, Assemble(common, fragment, p.Code), DeclaredUniforms(common, fragment, p.Code));
        }).ToList();
        return new ShaderProgram(name, vertexSource, list);
    }

    static (string Kind, string Argument)? Marker(string line)
    {
        var match = MarkerPattern().Match(line);
        if (!match.Success) return null;
        var kind = match.Groups[1].Value;
        var argument = match.Groups[2].Value;
        if ((kind == "pass") != (argument.Length > 0))
            throw new FormatException(kind == "pass" ? "#pass needs a name: " + line : "#" + kind + " takes no name: " + line);
        return (kind, argument);
    }

    static Section Once(Section? existing, Section section, string program, string marker) =>
        existing == null ? section : throw new FormatException($"Shader program {program}: {marker} appears twice");

    static string Assemble(params Section?[] sections)
    {
        var text = new StringBuilder(VersionLine).Append('\n');
        foreach (var s in sections)
        {
            if (s == null) continue;
            text.Append("#line ").Append(s.FirstLine).Append('\n');
            foreach (var line in s.Lines) text.Append(line).Append('\n');
        }
        return text.ToString();
    }

    static List<string> DeclaredUniforms(params Section?[] sections) =>
        sections.Where(s => s != null)
            .SelectMany(s => UniformPattern().Matches(string.Join('\n', s!.Lines)).Select(m => m.Groups[1].Value))
            .Distinct()
            .ToList();

    // The uniform list is what the fake GPU reports a pass as seeing, so it must not miss a name.
    static void CheckDeclarations(string program, string pass, params Section?[] sections)
    {
        foreach (var s in sections)
            if (s != null && ListPattern().IsMatch(string.Join('\n', s.Lines)))
                throw new FormatException($"Shader program {program}, pass {pass}: declare one uniform per statement");
    }

    sealed class Section(int firstLine)
    {
        public int FirstLine { get; } = firstLine;
        public List<string> Lines { get; } = [];
    }

    [GeneratedRegex(@"^#(common|vertex|fragment|pass)(?:[ \t]+([A-Za-z_][A-Za-z0-9_]*))?[ \t]*$")]
    private static partial Regex MarkerPattern();

    [GeneratedRegex(@"^[ \t]*uniform[ \t]+(?:(?:lowp|mediump|highp)[ \t]+)?\w+[ \t]+(\w+)[ \t]*(?:\[[^\]]*\])?[ \t]*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"^[ \t]*uniform[^;\n]*,", RegexOptions.Multiline)]
    private static partial Regex ListPattern();
}
