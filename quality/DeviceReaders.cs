using System.Globalization;
using Skyramp.Platform.Os;

namespace Skyramp.Quality;

/// <summary>The battery as the governor needs it; a machine without one is never discharging.</summary>
public readonly record struct BatteryState(bool Present, bool Discharging, float Level)
{
    public static readonly BatteryState None = new(false, false, 1f);
}

/// <summary>What the governor reads from the machine. Every reader answers, never throws; -1 means unknown.</summary>
public interface IDeviceReaders
{
    long TotalMemoryMb();
    /// <summary>Memory the system can hand out without swapping.</summary>
    long FreeMemoryMb();
    BatteryState Battery();
    float TemperatureC();
}

/// <summary>Reads /proc/meminfo and /sys/class/power_supply; the roots can be pointed at fixture folders.</summary>
public sealed class LinuxDeviceReaders(string memInfoPath = "/proc/meminfo", string powerSupplyDir = "/sys/class/power_supply") : IDeviceReaders
{
    // meminfo is a couple of kilobytes, a power supply's value a few bytes.
    const int MaxFileBytes = 64 * 1024;

    public long TotalMemoryMb() => MemInfoField(memInfoPath, "MemTotal");
    public long FreeMemoryMb() => MemInfoField(memInfoPath, "MemAvailable");
    public BatteryState Battery() => ReadBattery(powerSupplyDir);
    public float TemperatureC() => ReadTemperature(powerSupplyDir);

    /// <summary>A "Name:   1234 kB" line of meminfo in MB, or -1 when the file or the line is missing or malformed.</summary>
    public static long MemInfoField(string path, string field)
    {
        try
        {
            foreach (var line in SafeFile.ReadText(path, MaxFileBytes).Split('\n'))
            {
                if (!line.StartsWith(field + ":", StringComparison.Ordinal)) continue;
                var parts = line[(field.Length + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length is < 1 or > 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var value)) return -1;
                var unit = parts.Length == 2 ? parts[1] : "B";
                return unit switch
                {
                    "kB" => value / 1024,
                    "B" => value / (1024 * 1024),
                    _ => -1,
                };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return -1;
    }

    /// <summary>
    /// The first battery among the power supplies. Several batteries (a laptop with two) count as discharging
    /// when any is, at the lowest level among them.
    /// </summary>
    public static BatteryState ReadBattery(string dir)
    {
        var found = BatteryState.None;
        foreach (var supply in Batteries(dir))
        {
            var status = ReadLine(Path.Combine(supply, "status"));
            if (!float.TryParse(ReadLine(Path.Combine(supply, "capacity")), NumberStyles.Float, CultureInfo.InvariantCulture, out var percent)
                || percent < 0 || percent > 100)
                continue; // a battery that cannot say its level is no reason to save power
            var here = new BatteryState(true, string.Equals(status, "Discharging", StringComparison.OrdinalIgnoreCase), percent / 100f);
            found = found.Present
                ? new BatteryState(true, found.Discharging || here.Discharging, Math.Min(found.Level, here.Level))
                : here;
        }
        return found;
    }

    /// <summary>Battery temperature in degrees Celsius (the kernel gives tenths), -1 when no battery says.</summary>
    public static float ReadTemperature(string dir)
    {
        foreach (var supply in Batteries(dir))
            if (int.TryParse(ReadLine(Path.Combine(supply, "temp")), NumberStyles.Integer, CultureInfo.InvariantCulture, out var tenths))
                return tenths / 10f;
        return -1;
    }

    static IEnumerable<string> Batteries(string dir)
    {
        string[] supplies;
        try { supplies = SafeFile.Folders(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { yield break; }
        foreach (var s in supplies)
            if (string.Equals(ReadLine(Path.Combine(s, "type")), "Battery", StringComparison.OrdinalIgnoreCase))
                yield return s;
    }

    static string? ReadLine(string path)
    {
        try { return File.Exists(path) ? SafeFile.ReadText(path, MaxFileBytes).Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
