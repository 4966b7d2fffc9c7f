/*
 * Checks that lines traced inside raylib reach the application's log once RaylibLog.Route has run,
 * prefixed and at the matching level, while those under raylib's own trace level stay out.
 */
using Skyramp.Platform.Logging;
using Skyramp.Platform.Raylib;
using RL = Raylib_cs.Raylib;

namespace Skyramp.Tests.Logging;

public class RaylibLogTests
{
    sealed class Lines : ILogSink
    {
        public readonly List<(LogLevel, string)> All = [];
        public void Write(LogLevel level, string message)
        {
            // The log is shared by the whole process, so other lines are filtered out, and the
            // lock covers writes from other threads.
            lock (All) if (message.StartsWith("raylib: ", StringComparison.Ordinal)) All.Add((level, message));
        }
    }

    [Fact]
    public void RaylibsOwnLinesComeIntoOurLogAtTheirLevel()
    {
        var sink = new Lines();
        Log.AddSink(sink);
        try
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RaylibLog.Route();
            RL.TraceLog(Raylib_cs.TraceLogLevel.Warning, "probe: texture missing");
            RL.TraceLog(Raylib_cs.TraceLogLevel.Error, "probe: shader failed");
            RL.TraceLog(Raylib_cs.TraceLogLevel.Info, "probe: below the level, never shown");
        }
        finally { Log.RemoveSink(sink); }
        lock (sink.All)
            Assert.Equal([(LogLevel.Warning, "raylib: probe: texture missing"), (LogLevel.Error, "raylib: probe: shader failed")], sink.All);
    }
}
