/*
 * Checks that SafeFile opens only regular files within a size limit and refuses the rest with an
 * IOException instead of blocking. The first class covers reading whole text, the second writing,
 * appending, locking, piecewise reading and the check of a database. BadFiles puts a pipe, device
 * link, folder or oversized file at a path, and BadFiles.Within bounds the call in time, so a
 * reader stuck on a pipe fails the test and does not hang the run.
 */
using System.Text;
using Skyramp.Platform.Os;

namespace Skyramp.Tests.Os;

public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets an empty folder of its own.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("skyramp-safefile-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [MemberData(nameof(BadFiles.SpecialData), MemberType = typeof(BadFiles))]
    public void WhatIsNotASmallRegularFileIsRefusedAtOnce(string kind)
    {
        var path = Path.Combine(dir, "doc.json");
        BadFiles.Place(kind, path);
        var e = BadFiles.Within(path, () => Record.Exception(() => SafeFile.ReadText(path)));
        // IsType wants the exact type, so a FileNotFoundException, though an IOException too,
        // would not pass.
        Assert.IsType<IOException>(e);
        Assert.Contains(kind == BadFiles.Oversized ? "larger than" : "not a regular file", e.Message);
    }

    [Fact]
    public void AFileReadsThroughALink_WithoutItsByteOrderMark_AndOnlyUpToItsLimit()
    {
        var path = Path.Combine(dir, "doc.json");
        // This encoding writes three mark bytes first, making 14 bytes in all: 3 for the mark, 9
        // plain characters and 2 for the accented letter.
        File.WriteAllText(path, "{\"a\": \"é\"}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var link = Path.Combine(dir, "link.json");
        File.CreateSymbolicLink(link, path);
        Assert.Equal("{\"a\": \"é\"}", SafeFile.ReadText(link));
        Assert.Contains("larger than 5 bytes", Assert.Throws<IOException>(() => SafeFile.ReadText(path, maxBytes: 5)).Message);
        // 0xFF can occur nowhere in UTF-8, so the text must be refused and not read with a
        // replacement character.
        File.WriteAllBytes(path, [0x7B, 0xFF, 0x7D]);
        Assert.Contains("UTF-8", Assert.Throws<IOException>(() => SafeFile.ReadText(path)).Message);
    }

    [Fact]
    public void NothingThereIsToldApartFromABadFile()
    {
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadText(Path.Combine(dir, "none.json")));
        // A link whose target is gone counts as a missing file, not as a bad one.
        File.CreateSymbolicLink(Path.Combine(dir, "dangling.json"), Path.Combine(dir, "gone.json"));
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadText(Path.Combine(dir, "dangling.json")));
        Assert.Throws<DirectoryNotFoundException>(() => SafeFile.ReadText(Path.Combine(dir, "none", "x.json")));
    }
}

public sealed class SafeFileWriteTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("skyramp-safefile-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Each way of opening through the door, as a caller uses it.</summary>
    public static TheoryData<string> Opens => new() { "write whole", "append", "lock", "read in pieces", "check for a library" };

    /// <summary>
    /// A name in Opens without a case of its own here ends up in the default arm, the check for a
    /// library.
    /// </summary>
    static void Use(string open, string path)
    {
        switch (open)
        {
            case "write whole": SafeFile.WriteAtomic(path, "{}"u8); break;
            case "append": using (var s = SafeFile.OpenAppend(path)) s.Write("line\n"u8); break;
            case "lock": SafeFile.OpenLocked(path).Dispose(); break;
            case "read in pieces": using (var s = SafeFile.OpenRead(path, 1 << 20)) s.CopyTo(Stream.Null); break;
            default: SafeFile.CheckBeforeOpen(path, 1 << 20); break;
        }
    }

    [Theory]
    [MemberData(nameof(Opens))]
    public void EveryWayInRefusesAPipeADeviceAndAFolder_AtOnce_AndLeavesThemBe(string open)
    {
        foreach (var kind in (string[])[BadFiles.Fifo, BadFiles.ZeroLink, BadFiles.Folder])
        {
            var path = Path.Combine(dir, "doc");
            BadFiles.Place(kind, path);
            var e = BadFiles.Within(path, () => Record.Exception(() => Use(open, path)));
            Assert.True(e is IOException && e.Message.Contains("not a regular file"), $"{kind}: {e?.Message ?? "no refusal"}");
            // A refusal must not delete or replace what it found, which a write that renames a new
            // file into place could do.
            Assert.True(kind == BadFiles.Folder ? Directory.Exists(path) : File.Exists(path), $"{kind} was not left where it was");
        }
    }

    [Fact]
    public void AWholeWriteGoesThroughALinkToItsFile_AndPastWhateverHoldsTheTemporaryName()
    {
        var real = Path.Combine(dir, "real.json");
        var link = Path.Combine(dir, "link.json");
        File.WriteAllText(real, "old");
        File.CreateSymbolicLink(link, real);
        BadFiles.Place(BadFiles.Fifo, real + ".tmp"); // a leftover in the temporary file's name
        // Replacing the link itself would leave real.json old, so the asserts check the target's
        // text, the link's target and that no temporary file remains.
        BadFiles.Within(real, () => SafeFile.WriteAtomic(link, "new"u8));
        Assert.Equal("new", File.ReadAllText(real));
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        Assert.False(File.Exists(real + ".tmp"));
    }

    [Fact]
    public void ADatabaseIsRefusedForAPipeBesideIt_AndAPieceByPieceReadStopsAtItsLimit()
    {
        var db = Path.Combine(dir, "store.db");
        // A database that does not exist yet is no error; the result is just false.
        Assert.False(SafeFile.CheckDatabase(db, 100));
        // SQLite keeps its write-ahead log under this name and opens it by itself, so the check
        // has to cover it even while the database is missing.
        BadFiles.Place(BadFiles.Fifo, db + "-wal");
        Assert.Contains("store.db-wal", Assert.Throws<IOException>(() => SafeFile.CheckDatabase(db, 100)).Message);

        var lines = Path.Combine(dir, "lines");
        File.WriteAllText(lines, new string('x', 100));
        // The limit is inclusive: 100 bytes pass a limit of 100, while a limit of 99 is refused on
        // opening, before any read.
        using (var exact = SafeFile.OpenRead(lines, 100)) exact.CopyTo(Stream.Null);
        Assert.Contains("larger than 99 bytes", Assert.Throws<IOException>(() => SafeFile.OpenRead(lines, 99)).Message);
    }

    [Fact]
    public void ALockHeldElsewhereIsToldApartByItsResult()
    {
        var path = Path.Combine(dir, "lock");
        // Has to stay open to the end of the test, since closing it would give up the lock; the
        // second open then fails with HResult 11, by which a caller knows the lock is taken.
        using var held = SafeFile.OpenLocked(path);
        // flock locks belong to the open file, so a second open in this process stands for another process.
        Assert.Equal(11, Assert.Throws<IOException>(() => SafeFile.OpenLocked(path)).HResult);
    }
}
