using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Os;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Play;

/// <summary>
/// Wheel dust only where it costs nothing that matters: never in impossible levels (the tracks hang in the air),
/// nor on a machine with little memory or the one graphics chip known to choke on it.
/// </summary>
public sealed class DustSettings : Behaviour
{
    public const long MinMemoryMb = 3072;
    public const string SlowGpu = "Mali T720";
    public readonly List<Behaviour> dust = [];

    protected override void Start() => Apply();

    public void Apply()
    {
        var memory = Engine.Get<DeviceMemory>();
        var gpu = Engine.Renderer is IQualityRenderer r ? r.GpuName : "";
        var show = Shows(Engine.Run.modeID, memory is { Known: true } m ? m.TotalMb : null, gpu);
        foreach (var d in dust) d.Enabled = show;
    }

    /// <summary>An unread memory size counts as enough: a desktop that cannot say is no small phone.</summary>
    public static bool Shows(int modeID, long? memoryMb, string gpu) =>
        modeID != GameConstants.ImpossibleModeID && (memoryMb is not { } mb || mb >= MinMemoryMb) && gpu != SlowGpu;
}
