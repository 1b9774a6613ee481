using System.Globalization;
using System.Text;

namespace OrvikApp.Dash;

/// <summary>
/// The login and registration bodies: compact JSON, keys in a fixed order, every value a string with only
/// the characters JSON requires escaped, so a password reaches the server exactly as typed.
/// </summary>
public static class AuthRequestBody
{
    public static string Login(string acnumber, string password, string deviceId, string platform) =>
        Object(("acnumber", acnumber), ("password", password), ("deviceId", deviceId), ("platform", platform));

    public static string Registration(string mobile, string email, string password, string deviceId) =>
        Object(("mobile", mobile), ("email", email), ("password", password), ("deviceId", deviceId));

    private static string Object(params (string Key, string? Value)[] pairs)
    {
        var sb = new StringBuilder(128).Append('{');
        for (int i = 0; i < pairs.Length; i++)
        {
            if (i > 0) sb.Append(',');
            AppendString(sb, pairs[i].Key);
            sb.Append(':');
            AppendString(sb, pairs[i].Value ?? string.Empty);
        }
        return sb.Append('}').ToString();
    }

    internal static void AppendString(StringBuilder sb, string value)
    {
        sb.Append('"');
        for (int i = 0; i < value.Length; i++)
        {
            char ch = value[i];
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (ch < 0x20 || IsLoneSurrogate(value, i))
                        // A lone surrogate has no UTF-8 form; escaping it keeps the text unchanged.
                        sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(ch);
                    break;
            }
        }
        sb.Append('"');
    }

    private static bool IsLoneSurrogate(string s, int i)
    {
        char ch = s[i];
        if (char.IsHighSurrogate(ch)) return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        if (char.IsLowSurrogate(ch)) return i == 0 || !char.IsHighSurrogate(s[i - 1]);
        return false;
    }
}
