/*
 * Turns text into a tree of nodes in one forward pass, throwing JsonParseException at the first
 * character that breaks the grammar. ReadDocument runs ReadValue once and then insists that only
 * whitespace is left. ReadValue handles the nesting itself and leaves keys and scalars to ReadKey
 * and ReadScalar. These methods share the cursor pos: each starts at its token's first character
 * and leaves pos just behind the token, and Error reports wherever pos stands. The cursor is never
 * reset, so an instance reads one document.
 */
using System.Globalization;
using System.Text;

namespace Veloria.Json;

/// <summary>
/// A strict reader of standard JSON. Nesting is tracked with an explicit stack, so no document, however
/// deep, can overflow the call stack; past <see cref="MaxDepth"/> it is refused as not a settings document.
/// </summary>
sealed class JsonReader(string text)
{
    public const int MaxDepth = 512;
    /// <summary>
    /// Throws on malformed bytes instead of substituting U+FFFD. GetString keeps a leading
    /// byte-order mark as a character, which ReadScalar then refuses.
    /// </summary>
    public static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    int pos;

    public JsonNode ReadDocument()
    {
        // An empty text is an empty text value: absent preset files read this way and yield missing values.
        if (text.Length == 0) return new JsonString("");
        SkipWhitespace();
        var root = ReadValue();
        SkipWhitespace();
        if (pos < text.Length) throw Error("unexpected text after the end of the document");
        return root;
    }

    /// <summary>
    /// The outer loop reads one value or opens a container; the inner loop hands finished values to
    /// their parents. For {"a":[1]} the object is pushed with key a, then the array with no key; 1
    /// is added to the array, ']' makes the array the finished value, it is stored under a, and '}'
    /// makes the object the result once the stack is empty.
    /// </summary>
    JsonNode ReadValue()
    {
        // Containers that are still open, each with the key under which its next value goes (objects only).
        var open = new Stack<(JsonNode Container, string? Key)>();
        while (true)
        {
            SkipWhitespace();
            JsonNode value;
            if (pos >= text.Length) throw Error("unexpected end of text, expected a value");
            var c = text[pos];
            if (c == '{' || c == '[')
            {
                // The stack holds the enclosing containers, so 512 levels are accepted and opening
                // a 513th fails, even if it is empty.
                if (open.Count >= MaxDepth) throw Error("nesting deeper than " + MaxDepth + " levels");
                pos++;
                JsonNode container = c == '{' ? new JsonObject() : new JsonArray();
                SkipWhitespace();
                var close = c == '{' ? '}' : ']';
                if (Peek() == close)
                {
                    pos++;
                    value = container;
                }
                else
                {
                    open.Push((container, c == '{' ? ReadKey() : null));
                    continue;
                }
            }
            else value = ReadScalar();

            // Place the value, then close every container that ends here.
            while (true)
            {
                if (open.Count == 0) return value;
                var (container, key) = open.Pop();
                // A null key marks an array; an empty key is still a key. If a key repeats, the
                // last value wins but keeps the first one's place.
                if (key != null) container[key] = value;
                else container.Add(value);
                SkipWhitespace();
                var next = Peek();
                if (next == ',')
                {
                    pos++;
                    SkipWhitespace();
                    // The container was popped above, so it goes back with its next key. A comma
                    // commits to another element: {"a":1,} fails in ReadKey and [1,] in
                    // ReadScalar.
                    open.Push((container, container.IsObject ? ReadKey() : null));
                    break;
                }
                var expected = container.IsObject ? '}' : ']';
                if (next != expected) throw Error("expected ',' or '" + expected + "'");
                pos++;
                value = container;
            }
        }
    }

    string ReadKey()
    {
        SkipWhitespace();
        if (Peek() != '"') throw Error("expected a quoted key");
        var key = ReadString();
        SkipWhitespace();
        if (Peek() != ':') throw Error("expected ':' after a key");
        pos++;
        return key;
    }

    JsonNode ReadScalar()
    {
        var c = text[pos];
        if (c == '"') return new JsonString(ReadString());
        if (c == '-' || (c >= '0' && c <= '9')) return new JsonNumber(ReadNumber());
        if (Word("true")) return new JsonBool(true);
        if (Word("false")) return new JsonBool(false);
        if (Word("null")) return new JsonNull();
        throw Error("unexpected character '" + Printable(c) + "', expected a value");
    }

    bool Word(string word)
    {
        // No check of what follows the word is needed: after truex the caller finds the x where a
        // comma, a closing bracket or the end must be, and throws.
        if (string.CompareOrdinal(text, pos, word, 0, word.Length) != 0) return false;
        pos += word.Length;
        return true;
    }

    double ReadNumber()
    {
        var start = pos;
        if (Peek() == '-') pos++;
        // A leading zero stands alone: in 01 the number ends after the 0, and the caller rejects
        // the 1.
        if (Peek() == '0') pos++;
        else if (IsDigit(Peek())) while (IsDigit(Peek())) pos++;
        else throw Error("expected a digit");
        if (Peek() == '.')
        {
            pos++;
            if (!IsDigit(Peek())) throw Error("expected a digit after the decimal point");
            while (IsDigit(Peek())) pos++;
        }
        if (Peek() is 'e' or 'E')
        {
            pos++;
            if (Peek() is '+' or '-') pos++;
            if (!IsDigit(Peek())) throw Error("expected a digit in the exponent");
            while (IsDigit(Peek())) pos++;
        }
        var value = double.Parse(text.AsSpan(start, pos - start), NumberStyles.Float, CultureInfo.InvariantCulture);
        // Numbers beyond double range are valid JSON but no setting can use them; they read as the largest finite value.
        return double.IsInfinity(value) ? Math.CopySign(double.MaxValue, value) : value;
    }

    string ReadString()
    {
        pos++; // opening quote
        var sb = new StringBuilder();
        while (true)
        {
            if (pos >= text.Length) throw Error("unterminated text");
            var c = text[pos++];
            if (c == '"') return sb.ToString();
            // The cursor has already moved past the character, so it steps back for the error to
            // point at it.
            if (c < ' ') { pos--; throw Error("control character in text must be escaped"); }
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (pos >= text.Length) throw Error("unterminated escape");
            var e = text[pos++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    // The length test comes first because AsSpan would throw its own exception on
                    // a short text. AllowHexSpecifier alone admits no sign or spaces. The four
                    // digits 0041 give 65, the letter A; a surrogate pair arrives as two escapes,
                    // each appending its half.
                    if (pos + 4 > text.Length || !ushort.TryParse(text.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        throw Error("expected four hex digits after \\u");
                    pos += 4;
                    sb.Append((char)code);
                    break;
                default:
                    pos--;
                    throw Error("unknown escape '\\" + Printable(e) + "'");
            }
        }
    }

    void SkipWhitespace()
    {
        while (pos < text.Length && text[pos] is ' ' or '\t' or '\n' or '\r') pos++;
    }

    /// <summary>
    /// Reads as '\0' at the end of the text. That matches no token, so callers can test for the
    /// character they expect without a bounds check.
    /// </summary>
    char Peek() => pos < text.Length ? text[pos] : '\0';

    /// <summary>
    /// Unlike char.IsDigit, this excludes the digits of other scripts, which JSON does not allow.
    /// </summary>
    static bool IsDigit(char c) => c >= '0' && c <= '9';

    static string Printable(char c) => c < ' ' || c > '~' ? "U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) : c.ToString();

    JsonParseException Error(string problem)
    {
        var at = Math.Min(pos, text.Length);
        int line = 1, column = 1;
        for (var i = 0; i < at; i++)
        {
            if (text[i] == '\n') { line++; column = 1; }
            else column++;
        }
        return new JsonParseException(problem, at, line, column);
    }
}
