namespace Skyramp.Platform.Os;

/// <summary>The machine's memory size, read once at start by whoever knows how; -1 when it could not be read.</summary>
public sealed record DeviceMemory(long TotalMb)
{
    public bool Known => TotalMb > 0;
}
