/*
 * Answers questions about setting names and values by walking the properties of GameSettings with
 * reflection. Find follows one given path down to a single property, while Problem visits the
 * whole tree and looks up the configured text for each value it meets. Both depend on IsValue to
 * tell a value from a nested section, and nothing is kept between calls.
 */
using System.Globalization;
using System.Reflection;
using EndlessDrive.Game;
using Microsoft.Extensions.Configuration;

namespace EndlessDrive.Desktop.Startup;

/// <summary>
/// The names the configuration can set: the writable properties of <see cref="GameSettings"/>,
/// nested sections joined by ':' (or "__", as in environment variables), compared without case.
/// </summary>
internal static class SettingPaths
{
    public static bool IsKnown(string path) => Find(path) != null;

    /// <summary>A value the setting would take, to show in a message.</summary>
    public static string Example(string path) => Find(path)?.PropertyType is { } t ? Example(t) : "value";

    /// <summary>
    /// Null when every value given can be used, else a message naming the first setting that cannot,
    /// its value and what it may be instead.
    /// </summary>
    public static string? Problem(IConfiguration config) => Problem(config, typeof(GameSettings), "");

    /// <summary>
    /// Goes depth first and stops at the first bad value. The prefix grows with each level, so a
    /// property Key inside Section is looked up, and reported, as "Section:Key".
    /// </summary>
    private static string? Problem(IConfiguration config, Type type, string prefix)
    {
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var path = prefix + property.Name;
            if (!IsValue(property.PropertyType))
            {
                if (Problem(config, property.PropertyType, path + ":") is { } inner) return inner;
                continue;
            }
            var text = config[path];
            // A null text means no source gave the setting, so its default stands.
            if (text == null || !property.CanWrite || Fits(property.PropertyType, text)) continue;
            return $"the setting {path} cannot be '{text}': use {Allowed(property.PropertyType)}.";
        }
        return null;
    }

    /// <summary>
    /// "section__key" is split into "section" and "key": the first must be a nested section and the
    /// second a writable value. A path that stops at a section, or goes on past a value, finds
    /// nothing.
    /// </summary>
    private static PropertyInfo? Find(string path)
    {
        var parts = path.Replace("__", ":", StringComparison.Ordinal).Split(':');
        var type = typeof(GameSettings);
        for (var i = 0; i < parts.Length; i++)
        {
            var property = type.GetProperty(parts[i], BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (property == null) return null;
            type = property.PropertyType;
            var last = i == parts.Length - 1;
            if (last) return IsValue(type) && property.CanWrite ? property : null;
            if (IsValue(type)) return null;
        }
        return null;
    }

    private static bool Fits(Type t, string text)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        var s = text.Trim();
        // An enum takes a name in any case or a number that one of its names stands for; another
        // number is refused here. The lookup passes an int, so it relies on int-based enums.
        if (t.IsEnum)
            return Enum.GetNames(t).Any(n => string.Equals(n, s, StringComparison.OrdinalIgnoreCase))
                || (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) && Enum.IsDefined(t, number));
        if (t == typeof(bool)) return bool.TryParse(s, out _);
        if (t == typeof(int)) return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        // The invariant culture reads "2.5" and "1e3" alike on each system. NaN and infinity do
        // parse as doubles, hence the finite test.
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
            return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d);
        return true;
    }

    /// <summary>
    /// Only asked about types that Fits can refuse, so what falls through to the last line is a
    /// float, double or decimal.
    /// </summary>
    private static string Allowed(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t));
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(int)) return "a whole number";
        return "a number such as 2.5";
    }

    private static string Example(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsEnum) return Enum.GetNames(t)[0];
        if (t == typeof(bool)) return "true";
        if (t == typeof(string)) return "text";
        return "1";
    }

    /// <summary>
    /// Whatever is not listed here is taken for a section and its own properties are walked. A new
    /// value type in the settings must be added: a DateTime, for one, has a Date property that is
    /// again a DateTime, and Problem would never finish.
    /// </summary>
    private static bool IsValue(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(TimeSpan) || t == typeof(Uri);
    }
}
