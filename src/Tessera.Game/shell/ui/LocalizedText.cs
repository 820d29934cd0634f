using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Shell;

/// <summary>A text that shows a localised key and follows language changes.</summary>
public sealed class LocalizedText : MonoBehaviour
{
    public string key = "";
    public object?[] arguments = Array.Empty<object?>();
    public Text? text;
    /// <summary>Shown instead of "[key]" when no language has the key (names that come with data).</summary>
    public string? fallback;
    private Localization? subscribed;

    public void Set(string newKey, params object?[] args)
    {
        key = newKey;
        arguments = args;
        Localize();
    }

    protected override void OnEnable()
    {
        text ??= GetComponent<Text>();
        subscribed = Localization.Instance;
        if (subscribed != null) subscribed.Localize += Localize;
        Localize();
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.Localize -= Localize;
        subscribed = null;
    }

    public void Localize()
    {
        if (text == null || key.Length == 0) return;
        string shown = Localization.Text(key, arguments);
        text.text = fallback != null && shown == string.Format(IndexObject.KeyNotFound, key) ? fallback : shown;
    }
}
