using System.Globalization;
using System.Runtime.InteropServices;

namespace Oskerfell.Backend.Client;

/// <summary>
/// What the device tells the service about itself when it signs in. The device id is made once
/// and kept in a file of the data folder, so the same install signs in as the same player.
/// </summary>
public sealed class DeviceIdentity
{
    /// <summary>The file in the data folder that keeps the device id.</summary>
    public const string DeviceIdFileName = "backend-device-id";

    private const int MaxFileBytes = 256;

    private volatile string? _region;

    public DeviceIdentity(string deviceId, string deviceOS, string deviceType, string operatingSystem, string? region)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(deviceId);
        DeviceId = deviceId;
        DeviceOS = deviceOS;
        DeviceType = deviceType;
        OperatingSystem = operatingSystem;
        Region = NormaliseRegion(region);
    }

    /// <summary>Stable id of this install (32 lower-case hexadecimal digits).</summary>
    public string DeviceId { get; }

    /// <summary>Short platform tag: "WINDOWS", "LINUX", "OSX", "ANDROID", "IOS" or "UNKNOWN".</summary>
    public string DeviceOS { get; }

    /// <summary>The kind of device, for example "Desktop X64".</summary>
    public string DeviceType { get; }

    /// <summary>The operating system's own description of itself.</summary>
    public string OperatingSystem { get; }

    /// <summary>
    /// The device's two-letter country (upper case), or null when it does not know one. Changing it
    /// (the player chose their country) takes effect with the next sign-in; anything but two
    /// letters reads as no country.
    /// </summary>
    public string? Region
    {
        get => _region;
        set => _region = NormaliseRegion(value);
    }

    /// <summary>
    /// Reads the device id from <paramref name="dataFolder"/>, making and saving a new one when
    /// there is none or the file is damaged. The region defaults to the system's; pass one to
    /// pretend to be elsewhere (tests, a player's chosen country).
    /// </summary>
    public static DeviceIdentity LoadOrCreate(string dataFolder, string? region = null)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, DeviceIdFileName);
        var deviceId = ReadDeviceId(path);
        if (deviceId is null)
        {
            deviceId = Guid.NewGuid().ToString("N");
            WriteAtomically(path, deviceId);
        }

        return new DeviceIdentity(
            deviceId,
            CurrentDeviceOS(),
            "Desktop " + RuntimeInformation.OSArchitecture,
            RuntimeInformation.OSDescription,
            region ?? SystemRegion());
    }

    private static string? ReadDeviceId(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        // Anything but a short line of hex is damaged; a new id replaces it (the device then counts as new).
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                return null;
            }

            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            var text = System.Text.Encoding.ASCII.GetString(bytes).Trim();
            return text.Length == 32 && text.All(char.IsAsciiHexDigitLower) ? text : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteAtomically(string path, string text)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    private static string CurrentDeviceOS()
    {
        if (System.OperatingSystem.IsAndroid()) return "ANDROID";
        if (System.OperatingSystem.IsIOS()) return "IOS";
        if (System.OperatingSystem.IsWindows()) return "WINDOWS";
        if (System.OperatingSystem.IsMacOS()) return "OSX";
        if (System.OperatingSystem.IsLinux()) return "LINUX";
        return "UNKNOWN";
    }

    private static string? SystemRegion()
    {
        // The invariant culture has no country; better to say nothing than to claim one.
        if (CultureInfo.CurrentCulture.Name.Length == 0)
        {
            return null;
        }

        try
        {
            return RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static string? NormaliseRegion(string? region)
    {
        if (region is null || region.Length != 2 || !region.All(char.IsAsciiLetter))
        {
            return null;
        }

        return region.ToUpperInvariant();
    }
}
