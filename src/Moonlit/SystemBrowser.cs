using System.Diagnostics;
using Moonlit.Platform;

namespace Moonlit;

/// <summary>Opens a web page in the user's browser. Only http and https addresses are passed on, as one argument.</summary>
internal static class SystemBrowser
{
    public static void Open(string url, Log log)
    {
        if (!WebAddress.TryParse(url, out var uri))
        {
            log.Error($"not a web address, not opened: {url}");
            return;
        }
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                // No shell: the address reaches the opener as a single argument, whatever it holds.
                psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(uri.AbsoluteUri);
            }
            else psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            using var p = Process.Start(psi);
            log.Info($"opened {uri.AbsoluteUri}");
        }
        catch (Exception e)
        {
            log.Warning($"could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
