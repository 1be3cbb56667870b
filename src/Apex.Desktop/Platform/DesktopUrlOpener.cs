using System.ComponentModel;
using System.Diagnostics;
using Apex.Engine;

namespace Apex.Desktop;

/// <summary>Hands an address to the desktop's opener (xdg-open, or open on macOS) as one argument: no shell parses it.</summary>
sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            Log.Info($"Opened {address.AbsoluteUri}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Error($"{address.AbsoluteUri} could not be opened ({e.Message})");
        }
    }
}
