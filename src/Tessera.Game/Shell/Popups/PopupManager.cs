using System.Collections;
using Tessera.Engine.Core;
using Tessera.Game.Foundation;

namespace Tessera.Game.Shell;

/// <summary>
/// Opens popups by name: a popup placed in the scene, or a template loaded from "UI/Popups/" and
/// instantiated under this manager.
/// </summary>
public class PopupManager : MonoBehaviour
{
    public const string Folder = "UI/Popups/";
    public const string CloneSuffix = "(Clone)";

    public static PopupManager? Instance
    {
        get => GameContext.Current.Instance<PopupManager>();
        private set => GameContext.Current.SetInstance(value);
    }

    /// <summary>Where popups are loaded from, one per game context.</summary>
    private sealed class DefaultLoading
    {
        public ITemplateLoader DefaultLoader = new TemplateRegistry();
    }

    private static DefaultLoading T => GameContext.Current.Slot<DefaultLoading>();

    /// <summary>Where templates come from (shared by every scene unless a scene sets its own).</summary>
    public static ITemplateLoader DefaultLoader { get => T.DefaultLoader; set => T.DefaultLoader = value; }

    public List<Popup> popupsGOs = new();
    public readonly Dictionary<string, Popup> popupDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, TemplateHandle> popupReferenceDict = new(StringComparer.Ordinal);
    public ITemplateLoader? loader;
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    /// <summary>Popups the game offers by itself, in order, each with what to do once it is shown.</summary>
    private readonly List<(string name, Action? shown)> offers = new();

    /// <summary>Forgets the scene's manager (tests start new worlds).</summary>
    public static void ClearInstance() => Instance = null;

    private ITemplateLoader Loader => loader ?? DefaultLoader;

    protected override void OnEnable()
    {
        if (Instance != null && Instance != this && Instance)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        foreach (var popup in popupsGOs)
            if (popup != null) popupDict.TryAdd(popup.gameObject.name, popup);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void CallForPopup(string name)
    {
        var popup = Find(name);
        if (popup != null)
        {
            popup.Open();
            return;
        }
        // One load per name at a time: a second request while loading opens nothing more.
        if (loading.Add(name)) StartCoroutine(LoadPopup(name));
    }

    /// <summary>
    /// A popup the game offers by itself (a rating, a permission): it opens once no popup is open and
    /// no transition covers the screen, so it never lands on a dialog the player is using. The same
    /// popup waits only once.
    /// </summary>
    public void Offer(string name, Action? shown = null)
    {
        if (!offers.Any(o => o.name == name)) offers.Add((name, shown));
    }

    /// <summary>Whether a popup of that name waits to be offered.</summary>
    public bool IsOffered(string name) => offers.Any(o => o.name == name);

    protected override void Update()
    {
        // a popup on its way out still counts: the offer comes once it is gone
        if (offers.Count == 0 || loading.Count > 0 || AllPopups().Any(p => p.gameObject.activeInHierarchy) || EM.Transition.HasTransition()) return;
        var (name, shown) = offers[0];
        offers.RemoveAt(0);
        CallForPopup(name);
        shown?.Invoke();
    }

    private IEnumerator LoadPopup(string name)
    {
        yield return null;
        string instanceName = name + CloneSuffix;
        TemplateHandle? handle = popupReferenceDict.GetValueOrDefault(instanceName);
        if (handle == null)
        {
            TemplateHandle? loaded = null;
            Loader.Load(Folder + name + TemplateRegistry.Extension, h => loaded = h);
            while (loaded == null) yield return null;
            handle = loaded;
        }
        loading.Remove(name);

        if (handle.template == null)
        {
            Loader.Release(handle);
            yield break;
        }
        var instance = handle.template.Instantiate(transform);
        instance.name = instanceName;
        instance.SetActive(true);
        instance.transform.SetAsLastSibling();
        popupReferenceDict.TryAdd(instanceName, handle);
    }

    /// <summary>True when a popup of that name (placed or loaded) is shown and not closing.</summary>
    public bool IsPopupOpen(string name) => Find(name)?.isOpen == true;

    /// <summary>True when a popup other than the named one is shown and not closing.</summary>
    public bool AnyOpenExcept(string name) => AllPopups().Any(p => p.isOpen && p.gameObject.name != name);

    public bool ClosePopup(string name)
    {
        var popup = Find(name);
        if (popup == null || !popup.isOpen) return false;
        popup.Close();
        return true;
    }

    /// <summary>Registers a popup that lives in a scene under its object's name, so it opens by name.</summary>
    public void Place(Popup popup) => popupDict[popup.gameObject.name] = popup;

    /// <summary>Closes the first of these popups that is open; false when none is.</summary>
    private bool CloseFirstOpen(IEnumerable<string> names)
    {
        foreach (var name in names)
            if (ClosePopup(name)) return true;
        return false;
    }

    /// <summary>Whether any popup is shown.</summary>
    public bool AnyPopupOpen() => AllPopups().Any(p => p.isOpen);

    /// <summary>
    /// The back key over the open popups: a popup opened over the listed ones (a dialog the settings
    /// opened, say) takes it first; otherwise the first open popup of <paramref name="order"/> closes,
    /// then the top one. False when no popup is open.
    /// </summary>
    public bool Back(IReadOnlyCollection<string> order)
    {
        var top = TopPopup();
        if (top == null) return false;
        if (CloseOpenList(top)) return true;
        if (!order.Contains(NameOf(top)))
        {
            top.Back();
            return true;
        }
        if (CloseFirstOpen(order)) return true;
        top.Back();
        return true;
    }

    private static string NameOf(Popup popup) =>
        popup.gameObject.name.EndsWith(CloneSuffix, StringComparison.Ordinal) ? popup.gameObject.name[..^CloneSuffix.Length] : popup.gameObject.name;

    /// <summary>The back key on the popup drawn on top (it closes, unless it answers otherwise); false when none is open.</summary>
    public bool CloseTopPopup()
    {
        var top = TopPopup();
        if (top != null && !CloseOpenList(top)) top.Back();
        return top != null;
    }

    /// <summary>The back key first closes a drop-down's open list on the popup; false when none is open.</summary>
    private static bool CloseOpenList(Popup popup)
    {
        var open = popup.GetComponentsInChildren<DropDown>().FirstOrDefault(d => d.expanded);
        open?.ToggleList();
        return open != null;
    }

    /// <summary>The open popup drawn on top, wherever it is placed (popups of a page's canvas and loaded ones compare by drawing order).</summary>
    private Popup? TopPopup()
    {
        Popup? top = null;
        foreach (var popup in AllPopups())
            if (popup.isOpen && (top == null || !DialogKeys.DrawnAfter(top.transform, popup.transform))) top = popup;
        return top;
    }

    public void ReleasePopup(string name)
    {
        if (popupReferenceDict.Remove(name, out var handle)) Loader.Release(handle);
        else EM.Debug.LogError("Popup reference doesn't exist:: " + name);
    }

    private Popup? Find(string name)
    {
        if (popupDict.TryGetValue(name, out var placed) && placed) return placed;
        var loaded = transform.Find(name + CloneSuffix);
        return loaded != null ? loaded.gameObject.GetComponent<Popup>() : null;
    }

    private IEnumerable<Popup> AllPopups()
    {
        foreach (var popup in popupDict.Values) if (popup) yield return popup;
        for (int i = 0; i < transform.childCount; i++)
        {
            var popup = transform.GetChild(i).gameObject.GetComponent<Popup>();
            if (popup != null && !popupDict.ContainsValue(popup)) yield return popup;
        }
    }
}

/// <summary>The scenes' popup manager.</summary>
public sealed class PBNPopupManager : PopupManager { }
