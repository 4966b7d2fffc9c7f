using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Skyramp.Platform.Os;

namespace Skyramp.Game.Replays;

/// <summary>What the rider asked for in one physics step; a replay is one of these per step.</summary>
[Flags]
public enum RideBits : byte
{
    None = 0,
    Gas = 1,
    Brake = 2,
    LeanBack = 4,
    LeanForward = 8,
    Jump = 16,
    Nitro = 32,
    /// <summary>The controls were live (after GO, before the end).</summary>
    Control = 64,
}

/// <summary>One physics step of input. Tilt is kept in 1/127ths, and the ride uses that rounded value, so playback is exact.</summary>
public readonly record struct RideStep(RideBits Bits, sbyte TiltX = 0, sbyte TiltY = 0)
{
    public static sbyte Quantise(float v) => (sbyte)Math.Clamp(MathF.Round(v * 127f), -127, 127);
    public static float Expand(sbyte v) => v / 127f;
}

public enum RideOutcome : byte { Finished = 1, Failed = 2 }

/// <summary>How a run ended, as recorded and as a playback must end to be believed.</summary>
public sealed record RideResult(RideOutcome Outcome, int EndStep, int ControlStep, int BackFlips, int FrontFlips, float BestAirTime, int Stars, ulong FinalHash)
{
    /// <summary>Seconds from GO to the end, counted in physics steps so it is the same at any frame rate.</summary>
    public float RideSeconds(float fixedStep) => Math.Max(0, EndStep - ControlStep) * fixedStep;
}

/// <summary>A replay file or its contents could not be used; the message says why in words a player reads.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// A recorded run: the level, bike, bike tuning and seed it was ridden with, the input of every physics step,
/// a running hash of the bike's state every <see cref="CheckEvery"/> steps, and the result. A playback that
/// ends anywhere else is no proof of the run and is stopped.
/// </summary>
public sealed class Replay
{
    // 2: a run starts with its scene's behaviours, before the first physics step (1 had steps before them).
    // 3: the brake upgrade is kept beside the engine's.
    public const int FormatVersion = 3;
    public const int CheckEvery = 30;
    static readonly byte[] Magic = "SKRP"u8.ToArray();
    /// <summary>Larger than any level's time limit allows; a file claiming more is damaged.</summary>
    const int MaxSteps = 360_000;
    /// <summary>The head, a check per 30 steps and every step of the longest run stored, with room to spare.</summary>
    public const int MaxFileBytes = 4 << 20;

    public static string CurrentGameVersion { get; } =
        typeof(Replay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Replay).Assembly.GetName().Version?.ToString() ?? "unknown";

    public string GameVersion { get; init; } = CurrentGameVersion;
    public int Mode { get; init; }
    public int Level { get; init; }
    public int Bike { get; init; }
    public bool Upgraded { get; init; }
    public bool BrakesUpgraded { get; init; }
    public bool UsesTilt { get; init; }
    public int Seed { get; init; }
    public float FixedStep { get; init; } = 0.02f;
    /// <summary>The bike's drive, ground lean and wheelie strengths as the run had them (upgrades included).</summary>
    public float Speed { get; init; }
    public float GroundedWeight { get; init; }
    public float Wheelie { get; init; }
    public DateTime RecordedUtc { get; init; } = DateTime.UtcNow;
    public List<RideStep> Steps { get; init; } = [];
    /// <summary>The running hash at steps 0, CheckEvery, 2 CheckEvery ...</summary>
    public List<ulong> Checks { get; init; } = [];
    public RideResult? Result { get; set; }

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) SafeFile.EnsureFolder(dir);
        SafeFile.WriteAtomic(path, ToBytes()); // a crash mid-write never leaves half a replay under the real name
    }

    public byte[] ToBytes()
    {
        if (Result is not { } r) throw new InvalidOperationException("A replay is saved once its run has ended.");
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(GameVersion);
            w.Write(Mode); w.Write(Level); w.Write(Bike); w.Write(Upgraded); w.Write(BrakesUpgraded); w.Write(UsesTilt); w.Write(Seed);
            w.Write(FixedStep); w.Write(Speed); w.Write(GroundedWeight); w.Write(Wheelie);
            w.Write(RecordedUtc.Ticks);
            w.Write((byte)r.Outcome); w.Write(r.EndStep); w.Write(r.ControlStep); w.Write(r.BackFlips); w.Write(r.FrontFlips);
            w.Write(r.BestAirTime); w.Write(r.Stars); w.Write(r.FinalHash);
            w.Write(Checks.Count);
            foreach (var c in Checks) w.Write(c);
            w.Write(Steps.Count);
            // Inputs change rarely from step to step: compressed, a minute of riding is a few hundred bytes.
            using var packed = new MemoryStream();
            using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
                foreach (var s in Steps)
                {
                    z.WriteByte((byte)s.Bits);
                    if (UsesTilt) { z.WriteByte((byte)s.TiltX); z.WriteByte((byte)s.TiltY); }
                }
            w.Write((int)packed.Length);
            w.Write(packed.ToArray());
        }
        var content = body.ToArray();
        using var file = new MemoryStream();
        file.Write(Magic);
        file.Write(BitConverter.GetBytes((ushort)FormatVersion));
        file.Write(SHA256.HashData(content));
        file.Write(content);
        return file.ToArray();
    }

    public static Replay Load(string path)
    {
        byte[] bytes;
        try { bytes = SafeFile.ReadBytes(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"cannot read the replay {path}: {e.Message}");
        }
        return FromBytes(bytes);
    }

    public static Replay FromBytes(byte[] bytes)
    {
        const int head = 4 + 2 + 32;
        if (bytes.Length < head || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) throw new ReplayException("this is not a Skyramp replay");
        var format = BitConverter.ToUInt16(bytes, 4);
        if (format != FormatVersion)
            throw new ReplayException($"this replay is in format {format}; this version of Skyramp plays format {FormatVersion} only");
        var content = bytes.AsSpan(head);
        if (!SHA256.HashData(content).AsSpan().SequenceEqual(bytes.AsSpan(6, 32))) throw new ReplayException("the replay file is damaged");
        try
        {
            using var r = new BinaryReader(new MemoryStream(content.ToArray()), Encoding.UTF8);
            var version = r.ReadString();
            if (version != CurrentGameVersion)
                throw new ReplayException($"this replay was recorded by Skyramp {version}; a run only repeats exactly on the version that rode it ({CurrentGameVersion} here)");
            var replay = new Replay
            {
                GameVersion = version,
                Mode = r.ReadInt32(),
                Level = r.ReadInt32(),
                Bike = r.ReadInt32(),
                Upgraded = r.ReadBoolean(),
                BrakesUpgraded = r.ReadBoolean(),
                UsesTilt = r.ReadBoolean(),
                Seed = r.ReadInt32(),
                FixedStep = r.ReadSingle(),
                Speed = r.ReadSingle(),
                GroundedWeight = r.ReadSingle(),
                Wheelie = r.ReadSingle(),
                RecordedUtc = new DateTime(r.ReadInt64(), DateTimeKind.Utc),
            };
            var outcome = (RideOutcome)r.ReadByte();
            replay.Result = new RideResult(outcome, r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadSingle(), r.ReadInt32(), r.ReadUInt64());
            var checks = r.ReadInt32();
            var steps = 0;
            if (checks < 0 || checks > MaxSteps / CheckEvery + 1) throw new ReplayException("the replay file is damaged");
            for (int i = 0; i < checks; i++) replay.Checks.Add(r.ReadUInt64());
            steps = r.ReadInt32();
            var packedLength = r.ReadInt32();
            if (steps < 0 || steps > MaxSteps || packedLength < 0 || !float.IsFinite(replay.FixedStep) || replay.FixedStep <= 0
                || outcome is not (RideOutcome.Finished or RideOutcome.Failed) || replay.Result.EndStep > steps)
                throw new ReplayException("the replay file is damaged");
            using var z = new DeflateStream(new MemoryStream(r.ReadBytes(packedLength)), CompressionMode.Decompress);
            var width = replay.UsesTilt ? 3 : 1;
            var raw = new byte[steps * width];
            z.ReadExactly(raw);
            for (int i = 0; i < steps; i++)
                replay.Steps.Add(replay.UsesTilt
                    ? new RideStep((RideBits)raw[i * 3], (sbyte)raw[i * 3 + 1], (sbyte)raw[i * 3 + 2])
                    : new RideStep((RideBits)raw[i]));
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException or OverflowException or IOException)
        {
            throw new ReplayException("the replay file is damaged");
        }
    }
}
