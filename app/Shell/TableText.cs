using System.Globalization;

namespace Quorel.Game;

/// <summary>Filling the placeholders of string-table texts.</summary>
internal static class TableText
{
    /// <summary>
    /// Positional placeholders, by the current culture. A table text with a stray brace must not take a
    /// flow down after its step was saved: its {0}, {1} … are then filled as plain text.
    /// </summary>
    internal static string Format(string format, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(format);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, arguments);
        }
        catch (FormatException)
        {
            var text = format;
            for (var i = 0; i < arguments.Length; i++)
            {
                text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}",
                    Convert.ToString(arguments[i], CultureInfo.CurrentCulture), StringComparison.Ordinal);
            }

            return text;
        }
    }
}
