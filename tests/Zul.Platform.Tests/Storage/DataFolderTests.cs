/*
 * Checks the order in which DataFolder.Resolve picks a folder: the explicit option, then an
 * absolute XDG_DATA_HOME, then .local/share under the home folder, creating the one it picks. The
 * environment lookup and home path are passed in, so these cases stay inside a temporary folder.
 */
namespace Zul.Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_option_wins_and_is_created()
    {
        string wanted = Path.Combine(dir.Path, "a", "b");
        string resolved = DataFolder.Resolve(wanted, _ => Path.Combine(dir.Path, "xdg"), Path.Combine(dir.Path, "home"));
        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(wanted));
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "xdg")));

        Assert.Equal(wanted, DataFolder.Resolve(wanted)); // the public entry takes the same option
    }

    [Theory]
    [InlineData("xdg", "xdg/zul")]
    [InlineData(null, "home/.local/share/zul")]
    [InlineData("", "home/.local/share/zul")]
    [InlineData("relative/not/allowed", "home/.local/share/zul")]
    public void Without_the_option_XDG_DATA_HOME_then_the_home_folder(string? xdg, string expected)
    {
        // Null, empty and relative values go through unchanged, since those must be ignored; "xdg"
        // is made absolute to be accepted.
        string? xdgValue = xdg is null or "" or "relative/not/allowed" ? xdg : Path.Combine(dir.Path, xdg);
        string home = Path.Combine(dir.Path, "home");
        string resolved = DataFolder.Resolve(null, name => name == "XDG_DATA_HOME" ? xdgValue : null, home);
        Assert.Equal(Path.Combine(dir.Path, expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }
}
