using System.Globalization;
using System.Text;

namespace Veloria.Json;

/// <summary>Compact JSON text: no whitespace between tokens, numbers with at most 15 significant digits.</summary>
sealed class JsonWriter
{
    readonly StringBuilder text = new();

    public void Write(JsonNode node)
    {
        switch (node.Kind)
        {
            case JsonKind.Object:
                text.Append('{');
                var first = true;
                foreach (var (key, value) in node.Members)
                {
                    if (!first) text.Append(',');
                    first = false;
                    WriteString(key);
                    text.Append(':');
                    Write(value);
                }
                text.Append('}');
                break;
            case JsonKind.Array:
                text.Append('[');
                var index = 0;
                foreach (var value in node)
                {
                    if (index++ > 0) text.Append(',');
                    Write(value);
                }
                text.Append(']');
                break;
            case JsonKind.String:
                WriteString(node.Value);
                break;
            case JsonKind.Number:
                text.Append(FormatNumber(node.AsDouble));
                break;
            case JsonKind.Boolean:
                text.Append(node.AsBool ? "true" : "false");
                break;
            case JsonKind.Null:
                text.Append("null");
                break;
            case JsonKind.Missing:
                // A missing value is nowhere in the document, so it has no text of its own.
                break;
        }
    }

    /// <summary>
    /// 15 significant digits: enough for every single-precision value to read back exactly, and short enough
    /// that a widened 0.4f is stored as 0.400000005960464 rather than a 17-digit tail.
    /// NaN and infinities have no JSON form; they are written as 0 so the document stays readable.
    /// Negative zero keeps its sign: it is a value of its own (an angle's direction, a division's sign).
    /// </summary>
    public static string FormatNumber(double value)
    {
        if (!double.IsFinite(value)) return "0";
        if (value == 0) return double.IsNegative(value) ? "-0" : "0";
        var text = value.ToString("G15", CultureInfo.InvariantCulture);
        // Rounding to 15 digits can push a value next to the double limit past it; keep those exact.
        return double.IsFinite(double.Parse(text, CultureInfo.InvariantCulture)) ? text : value.ToString("R", CultureInfo.InvariantCulture);
    }

    void WriteString(string value)
    {
        text.Append('"');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                default:
                    if (c < ' ' || IsLoneSurrogate(value, i)) AppendEscaped(c);
                    else text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }

    // Half of a surrogate pair without its other half has no UTF-8 form: written raw, it would reach the file
    // as U+FFFD. Escaped, it reads back as the same character.
    static bool IsLoneSurrogate(string value, int i)
    {
        var c = value[i];
        if (char.IsHighSurrogate(c)) return i + 1 >= value.Length || !char.IsLowSurrogate(value[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(value[i - 1]);
        return false;
    }

    void AppendEscaped(char c) => text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));

    public override string ToString() => text.ToString();
}
