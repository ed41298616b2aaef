using System.Text.RegularExpressions;
using System.Text;

namespace Veloria.Graphics;

/// <summary>
/// One named pass of a program: a fragment shader drawn over a whole target. <see cref="Specialized"/> names
/// the number uniforms whose values the platform may compile into the pass instead of reading them.
/// </summary>
public sealed record ShaderPass(int Index, string Name, string FragmentSource, IReadOnlyList<string> Uniforms, IReadOnlyList<string> Specialized)
{
    /// <summary>
    /// The source with each specialized uniform turned into a constant of the given value, in the order of
    /// <see cref="Specialized"/>. Switches that are off then cost nothing, where a GPU would run their code anyway.
    /// </summary>
    public string SpecializedSource(ReadOnlySpan<float> values)
    {
        var source = FragmentSource;
        for (var i = 0; i < Specialized.Count; i++)
        {
            var name = Specialized[i];
            var value = values[i];
            source = Regex.Replace(source, @"^([ \t]*)uniform[ \t]+(int|float)[ \t]+" + Regex.Escape(name) + @"[ \t]*;", m => m.Groups[2].Value == "int"
                ? $"{m.Groups[1].Value}const int {name} = {(int)value};"
                : $"{m.Groups[1].Value}const float {name} = {value.ToString("0.0########", System.Globalization.CultureInfo.InvariantCulture)};",
                RegexOptions.Multiline);
        }
        return source;
    }
}

/// <summary>
/// A shader program kept in one source file with one section per pass. Markers at the start of a line:
/// <c>#common</c> (code shared by the vertex shader and every pass), <c>#vertex</c> (the vertex shader; without
/// one a program gets <see cref="FullScreenVertex"/>), <c>#fragment</c> (declarations shared by every pass) and
/// <c>#pass NAME</c>. Each stage is assembled as version line, common code, then its own sections, with
/// <c>#line</c> directives so compiler messages give lines of the file itself. Inside a pass, <c>#specialize NAME ...</c> lists int or float uniforms
/// that switch parts of the pass on and off: the platform compiles one variant per set of their values.
/// </summary>
public sealed partial class ShaderProgram
{
    public const string VersionLine = "#version 330 core";

    /// <summary>
    /// The vertex shader of a program without a #vertex section: one triangle over the whole target, drawn
    /// with no vertex buffer, handing each pass its texture coordinate vUv from (0, 0) at the bottom left to
    /// (1, 1) at the top right.
    /// </summary>
    public const string FullScreenVertex = """
        out vec2 vUv;

        void main()
        {
            // Vertices 0, 1, 2 become (0, 0), (2, 0), (0, 2): the triangle's corners beyond the target are clipped.
            vec2 corner = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2));
            vUv = corner;
            gl_Position = vec4(corner * 2.0 - 1.0, 0.0, 1.0);
        }
        """;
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

    public static ShaderProgram Parse(string name, string source)
    {
        var lines = source.Replace("\r\n", "\n").Split('\n');
        Section? common = null, vertex = null, fragment = null;
        var passes = new List<(string Name, Section Code)>();
        Section? current = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (SpecializePattern().Match(line) is { Success: true } specialize)
            {
                if (current == null || !passes.Exists(p => ReferenceEquals(p.Code, current)))
                    throw new FormatException($"Shader program {name}, line {i + 1}: #specialize belongs inside a #pass");
                current.Specialized.AddRange(specialize.Groups[1].Value.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries));
                // An empty line keeps the numbering of the lines below.
                current.Lines.Add("");
                continue;
            }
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
        if (vertex == null)
        {
            vertex = new Section(1);
            vertex.Lines.AddRange(FullScreenVertex.Split('\n'));
        }
        if (passes.Count == 0) throw new FormatException($"Shader program {name} has no #pass section");

        var vertexSource = Assemble(common, vertex);
        var list = passes.Select((p, index) =>
        {
            CheckDeclarations(name, p.Name, fragment, p.Code);
            var source = Assemble(common, fragment, p.Code);
            CheckSpecialized(name, p.Name, source, p.Code.Specialized);
            return new ShaderPass(index, p.Name, source, DeclaredUniforms(common, fragment, p.Code), p.Code.Specialized);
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

    static void CheckSpecialized(string program, string pass, string source, List<string> names)
    {
        foreach (var n in names)
            if (!Regex.IsMatch(source, @"^[ \t]*uniform[ \t]+(int|float)[ \t]+" + Regex.Escape(n) + @"[ \t]*;", RegexOptions.Multiline))
                throw new FormatException($"Shader program {program}, pass {pass}: #specialize {n} names no int or float uniform of the pass");
    }

    sealed class Section(int firstLine)
    {
        public int FirstLine { get; } = firstLine;
        public List<string> Lines { get; } = [];
        public List<string> Specialized { get; } = [];
    }

    [GeneratedRegex(@"^#(common|vertex|fragment|pass)(?:[ \t]+([A-Za-z_][A-Za-z0-9_]*))?[ \t]*$")]
    private static partial Regex MarkerPattern();

    [GeneratedRegex(@"^#specialize[ \t]+([A-Za-z_][A-Za-z0-9_ \t]*?)[ \t]*$")]
    private static partial Regex SpecializePattern();

    [GeneratedRegex(@"^[ \t]*uniform[ \t]+(?:(?:lowp|mediump|highp)[ \t]+)?\w+[ \t]+(\w+)[ \t]*(?:\[[^\]]*\])?[ \t]*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"^[ \t]*uniform[^;\n]*,", RegexOptions.Multiline)]
    private static partial Regex ListPattern();
}
