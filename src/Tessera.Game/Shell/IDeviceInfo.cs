namespace Tessera.Game.Shell;

/// <summary>What the platform tells about itself.</summary>
public interface IDeviceInfo
{
    /// <summary>The installer's name; null when the platform refuses to say.</summary>
    string? InstallerName();
    string ProductName { get; }
    string Version { get; }
    int InstallMode { get; }
    /// <summary>0 none, 1 mobile data, 2 local network.</summary>
    int NetworkReachability { get; }
    string Model { get; }
    string OperatingSystem { get; }
    string SystemLanguage { get; }
    float BatteryLevel { get; }
    int MemoryMegabytes { get; }
    bool IsAndroid { get; }
}
