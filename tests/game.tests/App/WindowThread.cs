using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Skyramp.Tests.App;

/// <summary>
/// One thread for every window a test opens in this process. The window library keeps its display connection
/// and GL context per process and falls over when a second window opens on another thread than the first.
/// </summary>
static class WindowThread
{
    static readonly BlockingCollection<Action> Work = new();
    static readonly Thread Thread = Start();

    static Thread Start()
    {
        var t = new Thread(() => { foreach (var job in Work.GetConsumingEnumerable()) job(); }) { IsBackground = true, Name = "window tests" };
        t.Start();
        return t;
    }

    /// <summary>Runs a test's body on the window thread and passes its failure (or skip) back to the test.</summary>
    public static void Run(Action body)
    {
        if (Thread.CurrentThread == Thread) { body(); return; }
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try { body(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
    }
}
