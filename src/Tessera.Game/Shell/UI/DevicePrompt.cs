using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Game.Shell;

/// <summary>A localised prompt that names the game pad's buttons while the pad is in use, the keyboard's and mouse's otherwise.</summary>
public sealed class DevicePrompt : MonoBehaviour
{
    public LocalizedText? text;
    public string keyboardKey = "";
    public string padKey = "";
    private InputDevice? shownFor;

    /// <summary>Makes <paramref name="text"/> follow the device in use.</summary>
    public static DevicePrompt On(LocalizedText text, string padKey)
    {
        var prompt = text.gameObject.AddComponent<DevicePrompt>();
        prompt.text = text;
        prompt.keyboardKey = text.key;
        prompt.padKey = padKey;
        return prompt;
    }

    protected override void OnEnable()
    {
        shownFor = null;
        Update();
    }

    protected override void Update()
    {
        var device = Input.lastDevice;
        if (device == shownFor || text == null) return;
        shownFor = device;
        text.Set(device == InputDevice.Pad ? padKey : keyboardKey);
    }
}
