namespace Veloria.Json;

/// <summary>Text that is not JSON. The position lets a caller tell the user where the document went wrong.</summary>
public sealed class JsonParseException : Exception
{
    public JsonParseException(string problem, int position, int line = 0, int column = 0)
        : base(line > 0 ? problem + " (line " + line + ", column " + column + ")" : problem)
    {
        Position = position;
        Line = line;
        Column = column;
    }

    /// <summary>Character offset of the problem in the text.</summary>
    public int Position { get; }
    public int Line { get; }
    public int Column { get; }
}
