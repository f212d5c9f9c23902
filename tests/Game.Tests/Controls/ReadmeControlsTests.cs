/*
 * Compares the table between two markers in README.md with InputBindings.DefaultsTable(), after
 * climbing from the test's output folder to the one holding TaigaTrail.slnx. A mismatch fails the
 * test, unless TT_WRITE_README is 1; then the new table is written between the markers and the run
 * passes.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Controls;

/// <summary>The README's controls table is the default bindings, written out; the two never drift.</summary>
public class ReadmeControlsTests
{
    /// <summary>
    /// Open ends with a newline, so the slice starts at the table's first character. That is why
    /// the text is brought to \n line ends before the search.
    /// </summary>
    const string Open = "<!-- controls: written from the default bindings; a test checks it -->\n", Close = "<!-- /controls -->";

    [Fact]
    public void ReadmeTable_IsTheDefaultBindings()
    {
        string repo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repo, "TaigaTrail.slnx"))) repo = Path.GetDirectoryName(repo) ?? throw new InvalidOperationException("repository root not found");
        var file = Path.Combine(repo, "README.md");
        var text = File.ReadAllText(file).ReplaceLineEndings("\n");
        int a = text.IndexOf(Open, StringComparison.Ordinal), b = text.IndexOf(Close, StringComparison.Ordinal);
        // IndexOf gives -1 for a missing marker, and b > a keeps the slice below from running
        // backwards.
        Assert.True(a >= 0 && b > a, "README.md has no controls table markers");
        var table = InputBindings.DefaultsTable();
        var inFile = text[(a + Open.Length)..b];
        // TT_WRITE_README=1 rewrites the table after the defaults changed.
        if (inFile != table && Environment.GetEnvironmentVariable("TT_WRITE_README") == "1")
        {
            File.WriteAllText(file, text[..(a + Open.Length)] + table + text[b..]);
            return;
        }
        Assert.True(inFile == table, "README.md's controls table is out of date (TT_WRITE_README=1 dotnet test rewrites it):\n" + table);
    }
}
