/*
 * Checks that WindowPlacement.Load turns whatever a settings file holds into a usable placement,
 * and that Save writes what Load can read. Values that fail their checks fall back to those of the
 * default passed in, so tests compare whole placements rather than single fields.
 */
using Skyramp.Platform.Rendering;

namespace Skyramp.Tests.Rendering;

public class WindowPlacementTests
{
    /// <summary>
    /// Has no position and is not full screen, hence the nulls and false expected wherever content
    /// is rejected.
    /// </summary>
    static readonly WindowPlacement Default = new(1280, 720);

    [Theory]
    // file content -> width, height, x, y, full screen
    [InlineData("""{"width":900,"height":500,"x":100,"y":50,"fullscreen":true}""", 900, 500, 100, 50, true)]
    [InlineData("not json", 1280, 720, null, null, false)]
    [InlineData("[1,2]", 1280, 720, null, null, false)]
    [InlineData("""{"width":10,"height":99999,"x":5}""", 1280, 720, null, null, false)]        // sizes out of range, half a position
    [InlineData("""{"width":"900","height":500.5,"fullscreen":"yes"}""", 1280, 720, null, null, false)] // wrong types
    [InlineData("""{"width":1600,"height":900,"x":-1600,"y":0}""", 1600, 900, -1600, 0, false)]  // a monitor left of the main one
    [InlineData("", 1280, 720, null, null, false)]
    public void AStoredPlacementIsReadSafely(string content, int width, int height, int? x, int? y, bool fullscreen)
    {
        // A fresh Guid gives each case its own file, so tests running in parallel cannot read one
        // another's content.
        var path = Path.Combine(Path.GetTempPath(), $"window-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(path, content);
            Assert.Equal(new WindowPlacement(width, height, x, y, fullscreen), WindowPlacement.Load(path, Default));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void ASavedPlacementReadsBack_AndNoFileMeansTheDefault()
    {
        var path = Path.Combine(Path.GetTempPath(), $"window-{Guid.NewGuid():N}.json");
        // Must come before Save, while nothing exists at the path yet.
        Assert.Equal(Default, WindowPlacement.Load(path, Default));
        var placement = new WindowPlacement(1024, 600, 40, 30, true);
        placement.Save(path);
        try { Assert.Equal(placement, WindowPlacement.Load(path, Default)); }
        finally { File.Delete(path); }
    }
}
