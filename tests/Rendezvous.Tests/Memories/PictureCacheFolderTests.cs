/*
 * Checks which folder PicturePainter.CacheFolder picks on Linux, macOS and Windows when
 * XDG_CACHE_HOME, HOME and LOCALAPPDATA come from a local lookup.
 */
using Rendezvous.Desktop;

namespace Rendezvous.Tests.Memories;

public sealed class PictureCacheFolderTests
{
    /// <summary>
    /// A relative XDG_CACHE_HOME counts as unset on Linux, macOS ignores that variable, and a
    /// system whose own variable is missing gives null.
    /// </summary>
    [Theory]
    [InlineData(CommandLine.HostSystem.Linux, "/x/cache", "/home/p", null, "/x/cache/rendezvous/memories")]
    [InlineData(CommandLine.HostSystem.Linux, "relative/cache", "/home/p", null, "/home/p/.cache/rendezvous/memories")]
    [InlineData(CommandLine.HostSystem.Linux, null, "/home/p", null, "/home/p/.cache/rendezvous/memories")]
    [InlineData(CommandLine.HostSystem.Linux, null, null, null, null)]
    [InlineData(CommandLine.HostSystem.MacOS, "/x/cache", "/Users/p", null, "/Users/p/Library/Caches/Rendezvous/memories")]
    [InlineData(CommandLine.HostSystem.Windows, null, null, "/c/Local", "/c/Local/Rendezvous/Cache/memories")]
    [InlineData(CommandLine.HostSystem.Windows, "/x/cache", "/home/p", null, null)]
    public void The_pictures_are_kept_in_the_systems_cache_folder(CommandLine.HostSystem system, string? xdg, string? home, string? local, string? expected)
    {
        string? Env(string name) => name switch { "XDG_CACHE_HOME" => xdg, "HOME" => home, "LOCALAPPDATA" => local, _ => null };
        string? folder = PicturePainter.CacheFolder(Env, system);
        // Backslashes become slashes so that one expected text serves whatever separator the path
        // was built with; a null folder stays null.
        Assert.Equal(expected, folder?.Replace('\\', '/'));
    }
}
