/*
 * Checks the key table and the URL opener by inspecting the data they produce, without opening a
 * window or starting a process.
 */
using Rendezvous.Desktop;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Desktop;

/// <summary>The desktop host's small parts that need no window: the key table and the web page opener.</summary>
public class DesktopPiecesTests
{
    [Fact]
    public void EveryPlatformKeyHasItsOwnRaylibKey()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        // Equal lengths alone would miss two platform keys sharing one Main key; the distinct
        // count would then fall below the number of keys.
        Assert.Equal(keys.Length, KeyMap.All.Length);
        Assert.Equal(keys.Length, KeyMap.All.Select(k => k.Main).Distinct().Count());
    }

    [Theory]
    [InlineData("https://example.com/page")]
    [InlineData("https://example.com/a b?q=1;rm -rf ~&x=$(id)")]
    [InlineData("http://example.com/\"quoted\" 'single'")]
    public void TheOpenerHandsTheAddressOverAsOneArgumentWithoutAShell(string address)
    {
        var uri = new Uri(address);
        var info = XdgUrlOpener.StartInfo(uri);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(string.Empty, info.Arguments);
        // AbsoluteUri is the escaped form, so the space in the second address becomes %20 and the
        // whole address stays one list entry.
        Assert.Equal(new[] { uri.AbsoluteUri }, info.ArgumentList);
    }
}
