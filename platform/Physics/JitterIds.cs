using System.Runtime.CompilerServices;
using Jitter2;

namespace Skyramp.Platform.Physics;

/// <summary>
/// Jitter2 numbers bodies and shapes from one counter for the whole process, and those numbers decide the
/// order of its contact pairs and so the numbers of a step. Each world numbers its own from zero, so a run
/// gives the same result whatever ran before it in the process, or beside it on another thread.
/// </summary>
sealed class JitterIds
{
    static readonly Lock Gate = new();
    ulong next;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    static extern ref ulong Counter(World? world);

    /// <summary>Runs code that may create bodies or shapes with this world's own numbering.</summary>
    public void Run(Action create)
    {
        lock (Gate)
        {
            ref var counter = ref Counter(null);
            var saved = counter;
            counter = next;
            try { create(); }
            finally
            {
                next = counter;
                counter = Math.Max(saved, counter);
            }
        }
    }
}
