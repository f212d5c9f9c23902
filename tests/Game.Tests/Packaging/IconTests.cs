/*
 * Compares three forms of the same icon: the picture IconArt draws, the PNG files committed to the
 * repository, and the copies made from those for Windows and for the game's window. The drawing is
 * compared by pixel with a small tolerance, the copies byte for byte, and a failure names the
 * command that regenerates them. The last test checks that PngFile refuses damaged input.
 */
using PackageTool;
using Xunit;

namespace Game.Tests.Packaging;

/// <summary>The icons are drawn by tools/package; the committed files must be what it draws.</summary>
public class IconTests
{
    const string Regenerate = "run dotnet run --project tools/package -- icons";

    public static TheoryData<int> Sizes() => [.. IconArt.Sizes];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void CommittedIcon_MatchesTheDrawing(int size)
    {
        var file = Path.Combine(Repo.Root(), Icons.PngPath(size));
        Assert.True(File.Exists(file), $"{file} is missing: {Regenerate}");
        var (w, h, committed) = PngFile.Decode(File.ReadAllBytes(file));
        Assert.Equal((size, size), (w, h));
        var drawn = IconArt.Render(size);
        // A step or two of rounding is allowed, so another machine's maths does not fail the check.
        int worst = committed.Zip(drawn, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(worst <= 2, $"{file} differs from the drawing by {worst}: {Regenerate}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Icon_IsARoundBadge_OpaqueInside_ClearInTheCorners(int size)
    {
        var px = IconArt.Render(size);
        // Pixels are stored row by row, four bytes each with alpha last: at size 64, pixel (32, 8)
        // has its alpha at (8 * 64 + 32) * 4 + 3 = 2179.
        byte Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // An eighth of the way down the middle column must already be solid, so the badge has to
        // reach close to the top edge.
        Assert.Equal(255, Alpha(size / 2, size / 8));
    }

    [Fact]
    public void WindowsIcon_HoldsTheCommittedPictures_UpTo256()
    {
        var repo = Repo.Root();
        var entries = IcoFile.Read(File.ReadAllBytes(Path.Combine(repo, Icons.IcoPath)));
        // The order of the sizes counts too, not just which are present.
        Assert.Equal(IconArt.WindowsSizes, entries.Select(e => e.size));
        foreach (var (size, png) in entries)
            Assert.True(png.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(repo, Icons.PngPath(size)))), $"the {size} px entry of {Icons.IcoPath} is stale: {Regenerate}");
    }

    [NeedsProgramFact("convert")]
    public void IconReencodedWithOtherRowFilters_StillReadsAsTheSamePicture()
    {
        // An optimiser run over the committed icons changes the row filters, not the picture.
        var source = Path.Combine(Repo.Root(), Icons.PngPath(64));
        var copy = Path.Combine(Path.GetTempPath(), "tt-icon-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("convert") { UseShellExecute = false };
            // The PNG32 prefix makes convert write 8-bit RGBA, so only the encoding should differ
            // from the source.
            foreach (var a in new[] { source, "-define", "png:compression-filter=5", "PNG32:" + copy }) psi.ArgumentList.Add(a);
            using (var p = System.Diagnostics.Process.Start(psi)!) p.WaitForExit();
            Assert.Equal(PngFile.Decode(File.ReadAllBytes(source)).rgba, PngFile.Decode(File.ReadAllBytes(copy)).rgba);
        }
        finally { File.Delete(copy); }
    }

    [Fact]
    public void WindowIcon_IsTheCommittedIcon_AndShipsWithTheContent()
    {
        Assert.Equal("Images/AppIcon.png", TaigaTrailGame.Definition.WindowIcon);
        var shipped = TaigaEngine.Resources.LoadBytes(TaigaTrailGame.Definition.WindowIcon!);
        Assert.NotNull(shipped);
        Assert.True(shipped.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Repo.Root(), Icons.PngPath(Icons.WindowIconSize)))), $"{Icons.WindowIconPath} is stale: {Regenerate}");
    }

    [Theory]
    [InlineData("signature", "not a PNG file")]
    [InlineData("crc", "fails its CRC")]
    [InlineData("truncated", "runs past the end")]
    public void DamagedPng_IsRefusedWithTheReason(string damage, string reason)
    {
        // A 4 by 4 picture needs 4 * 4 * 4 = 64 bytes; the largest value is 63 * 3 = 189, so the
        // cast loses nothing.
        var png = PngFile.Encode(4, 4, [.. Enumerable.Range(0, 64).Select(i => (byte)(i * 3))]);
        // Byte 20 lies in the header chunk's height field, after the 8-byte signature, 8 bytes of
        // length and type and 4 of width, so flipping a bit breaks that chunk's checksum. The
        // header chunk ends at byte 33, so a cut at 40 falls inside the start of the next chunk.
        png = damage switch
        {
            "signature" => [0, .. png[1..]],
            "crc" => [.. png[..20], (byte)(png[20] ^ 1), .. png[21..]],
            _ => png[..40],
        };
        var e = Assert.Throws<InvalidDataException>(() => PngFile.Decode(png));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
