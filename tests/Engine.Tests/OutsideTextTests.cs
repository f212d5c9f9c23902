/*
 * Holds two boundaries for outside text: a folder source gives null for a path that climbs out of
 * its folder, and the log turns control and direction characters into visible escapes. The first
 * test uses real temporary folders, deleted in a finally; the second reads back what a log capture
 * recorded.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>Text and paths that come from outside: they stay inside the content folder and on one log line.</summary>
public class OutsideTextTests
{
    [Fact]
    public void ContentFolder_DoesNotReachASiblingWhoseNameBeginsTheSame()
    {
        var root = Directory.CreateTempSubdirectory("tt-root").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "content"));
            // The path of content-old begins with the whole path of content, so a bare prefix
            // comparison would let it through.
            Directory.CreateDirectory(Path.Combine(root, "content-old"));
            File.WriteAllText(Path.Combine(root, "content", "inside.json"), "{}");
            File.WriteAllText(Path.Combine(root, "content-old", "secret.json"), "{}");
            var source = new FolderSource(Path.Combine(root, "content"));

            Assert.NotNull(source.TryRead("inside.json"));
            Assert.Null(source.TryRead("../content-old/secret.json"));
            Assert.Null(source.TryRead("../content/../content-old/secret.json"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData("pack\n[error] Profile loaded: 999999 gold", "pack\\n[error] Profile loaded: 999999 gold")]
    [InlineData("a\r\u001b[2Jb", "a\\r\\u001B[2Jb")]
    [InlineData("txt.exe\u202egpj", "txt.exe\\u202Egpj")]
    [InlineData("Добавлено 100 монет", "Добавлено 100 монет")]
    public void OutsideText_IsLoggedOnOneLine_WithControlCharactersEscaped(string outside, string logged)
    {
        Log.ToConsole = false;
        using var log = Log.Capture();
        // The text goes in once as a format argument and once as part of the message itself; both
        // routes must escape it.
        Log.Error("Bundle {0} failed", outside);
        Log.Info("OPEN " + outside);
        Assert.Equal(["Bundle " + logged + " failed", "OPEN " + logged], log.Entries.Select(e => e.Message));
    }
}
