/*
 * Checks the data folder and the link opener through calls that take the platform as an argument,
 * so the Windows and Unix branches both run on whatever system runs the tests.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>Where the game keeps its files, and how it opens links, on each desktop.</summary>
public class DesktopPlatformTests
{
    [Theory]
    // Windows: the local (not roaming) application data folder.
    [InlineData(true, "LOCALAPPDATA", @"C:\Users\ann\AppData\Local", new[] { @"C:\Users\ann\AppData\Local", "taiga-trail" })]
    [InlineData(true, null, null, new[] { "HOME", "AppData", "Local", "taiga-trail" })]
    // A roaming or XDG variable means nothing on Windows.
    [InlineData(true, "XDG_DATA_HOME", "/xdg", new[] { "HOME", "AppData", "Local", "taiga-trail" })]
    [InlineData(false, "XDG_DATA_HOME", "/xdg", new[] { "/xdg", "taiga-trail" })]
    [InlineData(false, "XDG_DATA_HOME", "", new[] { "HOME", ".local", "share", "taiga-trail" })]
    [InlineData(false, "LOCALAPPDATA", "/nowhere", new[] { "HOME", ".local", "share", "taiga-trail" })]
    public void DataFolder_FollowsTheDesktopsConvention(bool windows, string? variable, string? value, string[] expected)
    {
        // Stands in for the environment with at most one variable set, so a row that sets the
        // other platform's variable must fall back to the home folder.
        string? Env(string name) => name == variable ? value : null;
        // Path.Combine builds the expected path with the separator of the machine running the
        // test. An empty XDG_DATA_HOME counts as unset and gives HOME/.local/share/taiga-trail.
        Assert.Equal(Path.Combine(expected), Platform.DefaultDataFolder(windows, Env, "/home/ann", "taiga-trail").Replace("/home/ann", "HOME", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoHomeFolder_IsRefusedWithWhatToDo_RatherThanWritingBesideTheProgram(bool windows)
    {
        // No variable and an empty home leave nothing to build a path from; joining onto the empty
        // string would give a path relative to the working folder.
        var e = Assert.Throws<InvalidOperationException>(() => Platform.DefaultDataFolder(windows, _ => null, "", "taiga-trail"));
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Links_GoThroughTheWindowsShell_AndAsOneArgumentToXdgOpen()
    {
        // The & and %22 would be split or altered by careless quoting, so the address must arrive
        // unchanged on both platforms.
        const string url = "https://example.org/a?b=1&c=%22x%22";
        var win = Platform.Opener(url, windows: true);
        Assert.True(win.UseShellExecute);
        Assert.Equal(url, win.FileName);
        Assert.Empty(win.ArgumentList);

        var unix = Platform.Opener(url, windows: false);
        // With no shell in between, a single ArgumentList entry reaches xdg-open whole and needs
        // no quoting here.
        Assert.False(unix.UseShellExecute);
        Assert.Equal("xdg-open", unix.FileName);
        Assert.Equal([url], unix.ArgumentList);
    }
}
