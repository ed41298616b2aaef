using System.Text;

namespace Veloria.Desktop.Identity;

/// <summary>A path or argument a desktop entry cannot carry; the message names the character.</summary>
public sealed class DesktopEntryException(string message) : ArgumentException(message);

/// <summary>
/// The Exec value of a desktop entry, from a list of arguments: each argument inside double quotes with '"', '`',
/// '$' and '\' escaped, '%' doubled so no field code is read into it, then the value's own escapes on top (every
/// backslash doubled, a tab written as "\t"). Line breaks and other control characters have no safe form across
/// the desktops' parsers, so an argument holding one is refused rather than written into a broken entry.
/// </summary>
public static class DesktopEntryExec
{
    public static string Line(IEnumerable<string> arguments) => string.Join(' ', arguments.Select(Argument));

    public static string Argument(string argument)
    {
        foreach (var c in argument)
            if (c != '\t' && (char.IsControl(c) || c is '\u2028' or '\u2029'))
                throw new DesktopEntryException($"A desktop entry cannot start \"{Visible(argument)}\": it holds the control character U+{(int)c:X4}");
        var quoted = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c == '%' ? "%%" : c.ToString());
        }
        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);
    }

    // A message with the raw character in it would break the log line it is written to.
    static string Visible(string text)
    {
        var shown = new StringBuilder();
        foreach (var c in text) shown.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return shown.ToString();
    }
}
