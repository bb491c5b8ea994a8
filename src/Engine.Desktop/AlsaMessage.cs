using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// Fills in a C format text of the sound library's messages: %s (a text), %d, %i, %u, %ld, %lu, %x and
/// %c, and %%. A specifier of any other kind, or one beyond the values given, ends the filling and the
/// rest of the text is kept as it stands, so no value is read as what it is not.
/// </summary>
internal static class AlsaMessage
{
    public static string Format(string format, ReadOnlySpan<nint> values)
    {
        var text = new StringBuilder(format.Length + 32);
        var next = 0;
        for (var i = 0; i < format.Length; i++)
        {
            var c = format[i];
            if (c != '%' || i + 1 >= format.Length)
            {
                text.Append(c);
                continue;
            }
            if (format[i + 1] == '%')
            {
                text.Append('%');
                i++;
                continue;
            }
            var end = i + 1;
            var isLong = false;
            while (end < format.Length && format[end] == 'l')
            {
                isLong = true;
                end++;
            }
            var kind = end < format.Length ? format[end] : '\0';
            if (next >= values.Length || "sdiuxc".IndexOf(kind) < 0)
            {
                text.Append(format, i, format.Length - i);
                break;
            }
            var value = values[next++];
            text.Append(kind switch
            {
                's' => value == 0 ? "(null)" : Marshal.PtrToStringUTF8(value) ?? "",
                'c' => ((char)(byte)value).ToString(),
                'x' => (isLong ? (ulong)value : (uint)value).ToString("x", CultureInfo.InvariantCulture),
                'u' => (isLong ? (ulong)value : (uint)value).ToString(CultureInfo.InvariantCulture),
                _ => (isLong ? (long)value : (int)value).ToString(CultureInfo.InvariantCulture),
            });
            i = end;
        }
        return text.ToString();
    }
}
