/*
 * Checks how the data folder is chosen from an override, XDG_DATA_HOME or HOME, with a lookup
 * function in place of the real environment.
 */
using Velotrax.Engine.Services;

namespace Velotrax.Engine.Tests.Services;

public class DataFoldersTests
{
    [Theory]
    [InlineData("/srv/data", "/home/rider", "/srv/data/velotrax")]
    [InlineData(null, "/home/rider", "/home/rider/.local/share/velotrax")]
    [InlineData("", "/home/rider", "/home/rider/.local/share/velotrax")]
    [InlineData("relative/dir", "/home/rider", "/home/rider/.local/share/velotrax")]
    public void TestDefaultFollowsXdgDataHome(string? xdg, string home, string expected)
    {
        // Empty and relative XDG_DATA_HOME values must act like an unset one and fall back to
        // HOME.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, DataFolders.Default(Env));
    }

    [Fact]
    public void TestOverrideWinsAndIsMadeAbsolute()
    {
        string? Env(string name) => name == "HOME" ? "/home/rider" : null;
        // A relative override is resolved against the current directory, so the expected value is
        // computed, not written out.
        Assert.Equal(Path.GetFullPath("some/dir"), DataFolders.Resolve("some/dir", Env));
        Assert.Equal("/home/rider/.local/share/velotrax", DataFolders.Resolve(null, Env));
    }
}
