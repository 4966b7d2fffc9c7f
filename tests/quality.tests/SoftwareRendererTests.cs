using Skyramp.Quality;

namespace Skyramp.Tests.Quality;

public class SoftwareRendererTests
{
    const string Threads = "LP_NUM_THREADS";

    [Theory]
    // The very first start does not know its renderer yet: the threads must be set before its window opens.
    [InlineData("", null, "1")]
    [InlineData("software", null, "1")]
    [InlineData("hardware", null, null)]
    // The player's own setting stands.
    [InlineData("", "6", "6")]
    public void DrawingThreadsAreSetBeforeTheWindowUnlessAGraphicsCardDrew(string kind, string? players, string? expected)
    {
        var before = Environment.GetEnvironmentVariable(Threads);
        try
        {
            Environment.SetEnvironmentVariable(Threads, players);
            SoftwareRenderer.Prepare(kind);
            Assert.Equal(expected, Environment.GetEnvironmentVariable(Threads));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Threads, before);
        }
    }
}
