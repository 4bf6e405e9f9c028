using System.Globalization;
using EndlessDrive.Game;
using Microsoft.Extensions.Configuration;

namespace EndlessDrive.Desktop.Startup;

/// <summary>A setting with a value the game cannot use; the message names it.</summary>
internal sealed class SettingsException(string message) : Exception(message);

/// <summary>
/// Deploy-time settings, the .NET way: appsettings.json beside the executable, then environment
/// variables prefixed ENDLESSDRIVE_, then `--Section:Key=value` command-line values; later wins.
/// </summary>
internal static class SettingsLoader
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "ENDLESSDRIVE_";

    public static GameSettings Load(string baseDirectory, IReadOnlyList<string> commandLine)
    {
        var file = Path.Combine(baseDirectory, FileName);
        IConfiguration config;
        try
        {
            config = Build(file, commandLine);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            // A damaged deploy file must not keep the player out: say so and go on without it.
            Log.Error($"The settings file {file} cannot be read ({e.GetBaseException().Message}); it is ignored and the defaults apply.");
            config = Build(null, commandLine);
        }

        // Checked here, in the player's words, before the binder would name an internal type.
        if (SettingPaths.Problem(config) is { } problem) throw new SettingsException(problem);
        var settings = new GameSettings();
        try
        {
            config.Bind(settings);
        }
        catch (InvalidOperationException e)
        {
            var detail = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
            throw new SettingsException($"a setting has a value the game cannot use: {detail}");
        }
        CheckValues(settings, "");
        return settings;
    }

    /// <summary>
    /// The binder takes any number for a choice (`--AdMode=5`); a number that names no choice is
    /// refused here, with the choices listed. So are values of the right type that the game cannot
    /// use: a port out of range, a negative duration, an address that is not http or https.
    /// </summary>
    private static void CheckValues(object section, string prefix)
    {
        foreach (var property in section.GetType().GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (!property.CanRead || property.GetIndexParameters().Length > 0) continue;
            var type = property.PropertyType;
            var path = prefix + property.Name;
            if (type.IsEnum)
            {
                var value = property.GetValue(section)!;
                if (!Enum.IsDefined(type, value))
                    throw new SettingsException($"the setting {path} cannot be {value}; it is one of: {string.Join(", ", Enum.GetNames(type))}.");
            }
            else if (property.GetCustomAttributes(typeof(WholeRangeAttribute), true) is [WholeRangeAttribute range] && property.GetValue(section) is int whole
                     && (whole < range.Min || whole > range.Max))
            {
                throw new SettingsException(string.Create(CultureInfo.InvariantCulture,
                    $"the setting {path} cannot be '{whole}': use a whole number from {range.Min} to {range.Max}."));
            }
            else if (property.Name.EndsWith("Seconds", StringComparison.Ordinal) && property.GetValue(section) is float seconds && !(seconds >= 0))
            {
                throw new SettingsException(string.Create(CultureInfo.InvariantCulture,
                    $"the setting {path} cannot be '{seconds}': use a number of seconds, 0 or more."));
            }
            else if (property.GetCustomAttributes(typeof(WebAddressAttribute), true) is [WebAddressAttribute web] && property.GetValue(section) is string address
                     && !web.Allows(address))
            {
                throw new SettingsException($"the setting {path} cannot be '{address}': use {web.Described}.");
            }
            else if (type.IsClass && type != typeof(string) && type.Namespace?.StartsWith("EndlessDrive.Game", StringComparison.Ordinal) == true
                     && property.GetValue(section) is { } inner)
            {
                CheckValues(inner, path + ":");
            }
        }
    }

    private static IConfiguration Build(string? file, IReadOnlyList<string> commandLine)
    {
        var builder = new ConfigurationBuilder();
        if (file != null) builder.AddJsonFile(file, optional: true, reloadOnChange: false);
        builder.AddEnvironmentVariables(EnvironmentPrefix);
        builder.AddCommandLine(commandLine.ToArray());
        return builder.Build();
    }
}
