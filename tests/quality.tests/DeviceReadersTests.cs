/*
 * Checks the Linux readers of memory, battery and temperature against small files laid out like
 * the system's own. The test framework builds a new instance for each test, so each gets its own
 * temporary directory, which Dispose removes. Within a test, writing the same name again replaces
 * the file, and that is how a device changes state between two readings.
 */
using Skyramp.Quality;

namespace Skyramp.Tests.Quality;

public sealed class DeviceReadersTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("skyramp-readers").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Creates the parent directories too, so a name such as "ps/BAT0/type" works. The method's
    /// name hides the framework's File class inside this class, hence the full System.IO.File
    /// below.
    /// </summary>
    string File(string name, string text)
    {
        var path = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void MemInfo_RealMissingAndMalformed()
    {
        var real = File("meminfo", "MemTotal:       24677600 kB\nMemFree:        18917160 kB\nMemAvailable:   21568736 kB\nBuffers:          123 kB\n");
        // The file counts in kB and the reader answers in MB: 24677600 / 1024 is about 24099.2,
        // expected as 24099.
        Assert.Equal(24099, LinuxDeviceReaders.MemInfoField(real, "MemTotal"));
        Assert.Equal(21063, new LinuxDeviceReaders(real, dir).FreeMemoryMb());
        Assert.Equal(-1, LinuxDeviceReaders.MemInfoField(Path.Combine(dir, "absent"), "MemAvailable"));
        // In turn: a value that is no number, no value, a unit other than kB, the field absent,
        // and an empty file. Each must give -1, the same answer as a missing file.
        foreach (var bad in new[] { "MemAvailable: lots kB\n", "MemAvailable:\n", "MemAvailable: 12 GB\n", "MemTotal: 1 kB\n", "" })
            Assert.Equal(-1, LinuxDeviceReaders.MemInfoField(File("bad", bad), "MemAvailable"));
    }

    [Fact]
    public void TheSystemsOwnMemInfoReads_ThoughItClaimsToBeEmpty()
    {
        if (!OperatingSystem.IsLinux()) return;
        // /proc files give their size as 0: a reader that trusted it would find nothing.
        Assert.True(new LinuxDeviceReaders().FreeMemoryMb() > 0);
    }

    [Fact]
    public void Battery_NoneACOnlyDischargingChargingAndMalformed()
    {
        Assert.Equal(BatteryState.None, LinuxDeviceReaders.ReadBattery(Path.Combine(dir, "absent")));
        File("ps/AC/type", "Mains\n");
        File("ps/AC/online", "1\n");
        Assert.False(LinuxDeviceReaders.ReadBattery(Path.Combine(dir, "ps")).Discharging);

        // The adapter written above stays in place with online at 1, so the next reading must take
        // Discharging from the battery's own status.
        File("ps/BAT0/type", "Battery\n");
        File("ps/BAT0/status", "Discharging\n");
        File("ps/BAT0/capacity", "15\n");
        File("ps/BAT0/temp", "312\n");
        Assert.Equal(new BatteryState(true, true, 0.15f), LinuxDeviceReaders.ReadBattery(Path.Combine(dir, "ps")));
        // The file holds tenths of a degree, so 312 reads as 31.2.
        Assert.Equal(31.2f, LinuxDeviceReaders.ReadTemperature(Path.Combine(dir, "ps")));

        File("ps/BAT0/status", "Charging\n");
        Assert.False(LinuxDeviceReaders.ReadBattery(Path.Combine(dir, "ps")).Discharging);

        File("ps/BAT0/status", "Discharging\n");
        File("ps/BAT0/capacity", "full\n");
        Assert.False(LinuxDeviceReaders.ReadBattery(Path.Combine(dir, "ps")).Discharging); // no level, no power saving
        Assert.Equal(-1f, LinuxDeviceReaders.ReadTemperature(Path.Combine(dir, "absent")));
    }
}
