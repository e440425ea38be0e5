/*
 * Asks Linux system files and .NET for the machine's model, memory and network state. The hosts
 * call it only where the command line gave no override, and each method turns a failed probe into
 * a fallback value instead of an exception.
 */
using System.Net.NetworkInformation;
using Trellovan.Engine;

namespace Trellovan.Desktop;

/// <summary>What the machine says about itself: model, memory, network. No server is contacted.</summary>
public static class MachineInfo
{
    public static string Model()
    {
        foreach (var f in new[] { "/sys/devices/virtual/dmi/id/product_name", "/sys/firmware/devicetree/base/model" })
        {
            // The catch sits inside the loop, so an unreadable first file still lets the second be
            // tried. Device tree strings end in a NUL, which Trim removes.
            try { if (File.Exists(f)) { var s = File.ReadAllText(f).Trim('\0', ' ', '\n'); if (s.Length > 0) return s; } } catch { }
        }
        return Environment.MachineName;
    }

    public static int MemoryMb()
    {
        try
        {
            // The figure is in kB: "MemTotal: 16384000 kB" splits into three pieces, and piece 1
            // divided by 1024 gives 16000.
            foreach (var line in File.ReadLines("/proc/meminfo"))
                if (line.StartsWith("MemTotal:"))
                    return (int)(long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024);
        }
        catch { }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    /// <summary>Reachable when an interface other than loopback is up; wireless and wired both count as local network.</summary>
    public static NetworkReachability Reachability()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                // The first interface to get this far decides, so enumeration order matters when
                // several are up.
                if (ni.NetworkInterfaceType == NetworkInterfaceType.Ppp || ni.NetworkInterfaceType == NetworkInterfaceType.Wwanpp || ni.NetworkInterfaceType == NetworkInterfaceType.Wwanpp2)
                    return NetworkReachability.ViaCarrierDataNetwork;
                return NetworkReachability.ViaLocalAreaNetwork;
            }
        }
        catch { }
        return NetworkReachability.NotReachable;
    }
}
