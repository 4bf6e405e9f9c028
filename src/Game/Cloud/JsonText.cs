using System.Globalization;
using System.Text;

namespace EndlessDrive.Game.Cloud;

/// <summary>JSON strings as the database's writes carry them: plain ASCII, lower-case \u digits.</summary>
public static class JsonText
{
    /// <summary>The text inside a JSON string: \" \\ \b \f \n \r \t, and \uXXXX (lower case) for everything outside 32..126.</summary>
    public static string Escape(string text)
    {
        var b = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\b': b.Append("\\b"); break;
                case '\f': b.Append("\\f"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (c >= 32 && c <= 126) b.Append(c);
                    else b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        return b.ToString();
    }

    /// <summary>A plain text as a JSON string value.</summary>
    public static string Quote(string text) => "\"" + Escape(text) + "\"";

    /// <summary>The body of a record write: { "data": "…"} (a space after the brace and after the colon, none before the closing brace).</summary>
    public static string DataBody(string value) => "{ \"data\": \"" + Escape(value) + "\"}";
}
