using System.Reflection;
using EndlessDrive.Game;

namespace EndlessDrive.Desktop.Startup;

/// <summary>
/// The names the configuration can set: the writable properties of <see cref="GameSettings"/>,
/// nested sections joined by ':' (or "__", as in environment variables), compared without case.
/// </summary>
internal static class SettingPaths
{
    public static bool IsKnown(string path)
    {
        var parts = path.Replace("__", ":", StringComparison.Ordinal).Split(':');
        var type = typeof(GameSettings);
        for (var i = 0; i < parts.Length; i++)
        {
            var property = type.GetProperty(parts[i], BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (property == null) return false;
            type = property.PropertyType;
            var last = i == parts.Length - 1;
            if (last) return IsValue(type) && property.CanWrite;
            if (IsValue(type)) return false;
        }
        return false;
    }

    private static bool IsValue(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(TimeSpan) || t == typeof(Uri);
    }
}
