/*
 * Answers from .NET runtime queries where it can and with fixed values elsewhere, working each one
 * out again on every read.
 */
using System.Net.NetworkInformation;

namespace Tessera.Game.Shell;

/// <summary>The facts of this desktop.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public string? InstallerName() => "Desktop";
    public string ProductName => "Tessera";
    public string Version => typeof(DesktopDeviceInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    public int InstallMode => 0;

    public int NetworkReachability
    {
        get
        {
            // 2 means a network connection is up, not that the internet is reachable; a failed
            // query counts as 0.
            try { return NetworkInterface.GetIsNetworkAvailable() ? 2 : 0; }
            catch (NetworkInformationException) { return 0; }
        }
    }

    public string Model => Environment.MachineName.Length > 0 ? "Desktop" : "Unknown";
    public string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string SystemLanguage => System.Globalization.CultureInfo.CurrentUICulture.EnglishName;
    public float BatteryLevel => -1;
    /// <summary>
    /// Whole mebibytes, rounded down: 8,589,934,592 bytes give 8192.
    /// </summary>
    public int MemoryMegabytes => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public bool IsAndroid => false;
}
