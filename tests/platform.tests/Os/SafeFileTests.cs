/*
 * Checks that SafeFile.ReadText returns the text of small regular files and refuses other things
 * with a telling exception. BadFiles puts a pipe, an endless device link, an oversized file or a
 * folder at the path and limits how long the read may take. The other tests cover links, the byte
 * order mark, the size limit, broken UTF-8 and missing paths.
 */
using System.Text;
using Skyramp.Platform.Os;

namespace Skyramp.Tests.Os;

public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, which Dispose
    /// removes.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("skyramp-safefile-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [MemberData(nameof(BadFiles.SpecialData), MemberType = typeof(BadFiles))]
    public void WhatIsNotASmallRegularFileIsRefusedAtOnce(string kind)
    {
        var path = Path.Combine(dir, "doc.json");
        BadFiles.Place(kind, path);
        // The exception is caught inside the timed work and returned as a value; thrown out of the
        // task it would arrive wrapped in an AggregateException.
        var e = BadFiles.Within(path, () => Record.Exception(() => SafeFile.ReadText(path)));
        // IsType wants the exact type, so a FileNotFoundException, although derived from
        // IOException, would fail here.
        Assert.IsType<IOException>(e);
        Assert.Contains(kind == BadFiles.Oversized ? "larger than" : "not a regular file", e.Message);
    }

    [Fact]
    public void AFileReadsThroughALink_WithoutItsByteOrderMark_AndOnlyUpToItsLimit()
    {
        var path = Path.Combine(dir, "doc.json");
        File.WriteAllText(path, "{\"a\": \"é\"}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var link = Path.Combine(dir, "link.json");
        File.CreateSymbolicLink(link, path);
        Assert.Equal("{\"a\": \"é\"}", SafeFile.ReadText(link));
        Assert.Contains("larger than 5 bytes", Assert.Throws<IOException>(() => SafeFile.ReadText(path, maxBytes: 5)).Message);
        // The byte 0xFF cannot occur in UTF-8, so the read has to fail and not put a replacement
        // character in its place.
        File.WriteAllBytes(path, [0x7B, 0xFF, 0x7D]);
        Assert.Contains("UTF-8", Assert.Throws<IOException>(() => SafeFile.ReadText(path)).Message);
    }

    [Fact]
    public void NothingThereIsToldApartFromABadFile()
    {
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadText(Path.Combine(dir, "none.json")));
        // The link itself exists but its target does not, and that counts as missing.
        File.CreateSymbolicLink(Path.Combine(dir, "dangling.json"), Path.Combine(dir, "gone.json"));
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadText(Path.Combine(dir, "dangling.json")));
        Assert.Throws<DirectoryNotFoundException>(() => SafeFile.ReadText(Path.Combine(dir, "none", "x.json")));
    }
}
