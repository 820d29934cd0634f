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
    /// <summary>Like <see cref="fallback"/>, made at each localisation (a fallback that itself follows the language).</summary>
    public Func<string>? fallbackText;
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
        string? instead = fallbackText?.Invoke() ?? fallback;
        text.text = instead != null && shown == string.Format(IndexObject.KeyNotFound, key) ? instead : shown;
    }
}
