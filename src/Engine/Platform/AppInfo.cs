using System.Reflection;

namespace Oskerfell.Engine.Platform;

/// <summary>Facts about the running application and the machine it runs on.</summary>
public static class AppInfo
{
    /// <summary>The application's version, such as "0.1.0", read from the executable.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>Name of the platform the game runs on: "LinuxPlayer", "WindowsPlayer" or "OSXPlayer".</summary>
    public static string PlatformName { get; } =
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
