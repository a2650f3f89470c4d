using System.Diagnostics;
using System.Net.NetworkInformation;
using Lanesplit.Engine;

namespace Lanesplit.Desktop;

/// <summary>The desktop machine: opens web addresses with the system's opener, asks the network interfaces for reachability.</summary>
internal sealed class DesktopPlatform : IPlatform
{
    public bool OpenAddress(Uri address)
    {
        // The address goes to the opener as one argument, never through a shell.
        var psi = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("explorer.exe")
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        psi.ArgumentList.Add(address.AbsoluteUri);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        try
        {
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public NetworkReachability Reachability => NetworkProbe.Reachability();
}

/// <summary>Network reachability as the machine's interfaces tell it; nothing is sent anywhere.</summary>
internal static class NetworkProbe
{
    public static NetworkReachability Reachability()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return ni.NetworkInterfaceType is NetworkInterfaceType.Wman or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                    ? NetworkReachability.ReachableViaCarrierDataNetwork
                    : NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return NetworkReachability.NotReachable;
    }
}
