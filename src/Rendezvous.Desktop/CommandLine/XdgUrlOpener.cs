using System.Diagnostics;
using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>Opens web pages with the desktop's own handler. The address travels as one argument, never through a shell.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        using var process = Process.Start(StartInfo(address))
            ?? throw new InvalidOperationException("xdg-open did not start");
    }

    public static ProcessStartInfo StartInfo(Uri address)
    {
        var info = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            // The browser's chatter belongs to the browser, not to our console.
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
