/*
 * Writes device settings to a save folder, closes and reopens the store and reads them back; a
 * second test puts volumes outside the range into a memory store and reads them through
 * DeviceSettings.
 */
using System.Globalization;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell;

/// <summary>Settings written under a comma-decimal culture come back exactly after the store is reopened.</summary>
public class SettingsStoreTests : IDisposable
{
    private readonly TempFolder temp = new("tessera-settings-");
    private string folder => temp.Path;
    private readonly CultureInfo saved = CultureInfo.CurrentCulture;

    public SettingsStoreTests()
    {
        // German writes 0.5 as "0,5", so text written or parsed by the current culture would show
        // up as a changed value.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = saved;
        // The store is closed before its folder is deleted, since it may still hold files there.
        SaveManager.Shutdown();
        temp.Dispose();
    }

    [Fact]
    public void VolumesAndSwitchesSurviveARestart()
    {
        SaveManager.Open(folder);
        DeviceSettings.SetMusicVolume(0.5f);
        DeviceSettings.SetEffectsVolume(0.25f);
        DeviceSettings.SetSwitch(DeviceSettings.Particles, 0);
        SaveManager.Shutdown();

        SaveManager.Open(folder);
        Assert.Equal(0.5f, DeviceSettings.Volume(DeviceSettings.MusicVolume));
        Assert.Equal(0.25f, DeviceSettings.Volume(DeviceSettings.EffectsVolume));
        Assert.False(DeviceSettings.IsOn(DeviceSettings.Particles));
        // This switch was not set above, so it reads as its default, on.
        Assert.True(DeviceSettings.IsOn(DeviceSettings.CameraAssist));
        Assert.Equal("5", DeviceSettings.ReadOut(DeviceSettings.Volume(DeviceSettings.MusicVolume)));
        Assert.Equal("2.5", DeviceSettings.ReadOut(0.25f));
    }

    /// <summary>
    /// NaN fails both "below 0" and "above 1", so clamping by comparisons alone would let it
    /// through; it must read as full volume.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void AStoredVolumeOutsideTheRangeIsBroughtBack(float stored, float read)
    {
        EM.Prefs = new MemoryPreferenceStore();
        EM.Prefs.SetFloat(DeviceSettings.MusicVolume, stored);
        Assert.Equal(read, DeviceSettings.Volume(DeviceSettings.MusicVolume));
    }
}
