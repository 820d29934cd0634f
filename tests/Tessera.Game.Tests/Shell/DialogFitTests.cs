/*
 * Launches the game once per language with in-memory saves and a temporary data folder, then opens
 * its dialogs one at a time at each window size. Start brings up the main scene and the ad banner,
 * Dialogs supplies the names, and Faults measures one open dialog. Problems are gathered as text
 * and asserted on at the end, so a single run lists them all. The dialogs share one PopupManager,
 * so each is closed and given time to leave before the next is called.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scenes;
using Tessera.Engine.UI;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Services.Ads;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Xunit.Abstractions;

namespace Tessera.Game.Tests.Shell;

/// <summary>
/// Every dialog on a table of windows, in every language, measured with the real font: each text
/// fits its box at 12 px or more inside the window, and no banner strip is drawn over an open dialog.
/// </summary>
public sealed class DialogFitTests : IDisposable
{
    /// <summary>
    /// Width and height in pixels, from tall and narrow (400x900) through nearly square (1000x900)
    /// to wide (2560x1440), so that each side gets to be the tight one.
    /// </summary>
    private static readonly (int w, int h)[] Windows = { (400, 700), (540, 960), (1280, 720), (400, 900), (1000, 900), (2560, 1440) };
    private readonly HeadlessHost host = new(540, 960);
    private readonly FontMeasure font = new(FontLocator.Find());
    private readonly ITestOutputHelper output;
    private readonly TempFolder data = new();

    public DialogFitTests(ITestOutputHelper output)
    {
        this.output = output;
        SaveManager.InitInMemory();
        EM.SetAge(30);
        SceneManager.ClearRegistrations();
    }

    /// <summary>
    /// The data folder goes last, after the game that was given it has been torn down.
    /// </summary>
    public void Dispose()
    {
        font.Dispose();
        ShellWorld.TearDown(host);
        data.Dispose();
    }

    private void Start(string language)
    {
        // The language is stored before the launch, which reads it while starting; the last
        // assertion of this method confirms that it took effect.
        EM.Prefs.SetString(Localization.LanguagePreferenceKey, language);
        string assets = RepoFiles.Assets();
        Tessera.Engine.Assets.Assets.root = assets;
        MainScene? main = null;
        GameLaunch.Start(new GameLaunchOptions { assetsRoot = assets, dataFolder = data.Path, regionLookupUrl = "", mainSceneBuilt = m => main = m });
        Assert.True(host.StepUntil(() => main is { IsSettled: true }, 60));
        host.StepSeconds(0.5f);
        // the banner on, as over the board: every dialog must stay clear of it
        EM.Ads.ShowBannerAd();
        Assert.True(host.RunUntil(() => EM.Ads.BannerShowing, 2000));
        Assert.Equal(language, Localization.Instance!.LanguageCode);
    }

    private static IEnumerable<string> Dialogs()
    {
        var manager = PopupManager.Instance!;
        // A dialog can be both registered and already known to the manager; the set keeps one of
        // each name, and ordinal order makes the output the same on each run.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        // An address is folder, name and extension in a row, and the slice keeps the middle. With
        // a folder of 7 characters and an extension of 5, a 20-character address yields the 8
        // characters from index 7 to 14.
        if (PopupManager.DefaultLoader is TemplateRegistry registry)
            foreach (var address in registry.Addresses)
                names.Add(address[PopupManager.Folder.Length..^TemplateRegistry.Extension.Length]);
        foreach (var name in manager.popupDict.Keys) names.Add(name);
        return names;
    }

    /// <summary>What is wrong with the texts and card of an open dialog on this window.</summary>
    private IEnumerable<string> Faults(GameObject dialog, int w, int h)
    {
        // As an iterator, this measures only while its result is being enumerated, so the caller
        // must consume it before closing the dialog or resizing the window.
        var canvas = dialog.GetComponentInParent<Canvas>()!;
        foreach (var text in dialog.GetComponentsInChildren<Text>())
        {
            // Disabled, blank and fully transparent texts show nothing, so they cannot be at
            // fault.
            if (!text.isActiveAndEnabled || text.text.Trim().Length == 0 || text.color.a <= 0) continue;
            var (box, lines, px) = TextFit.Shown(text, canvas, font.UnitWidth);
            string where = $"\"{text.text.Replace("\n", " ")}\" ({text.gameObject.name})";
            if (px < TextFit.MinPixels - 0.01f) yield return $"{where} drawn at {px:0.#} px";
            // UnitWidth is the width at a size of one pixel, so it is scaled by the drawn size: a
            // line of unit width 10 at 12 px is 120 px wide and passes in a box of 119 or more,
            // given the one pixel of tolerance.
            float widest = lines.Max(l => font.UnitWidth(l)) * px;
            if (widest > box.width + 1) yield return $"{where} is {widest:0} px wide in a {box.width:0} px box";
            if (lines.Count * px > box.height + 1) yield return $"{where} needs {lines.Count * px:0} px of height in a {box.height:0} px box";
            // A row scrolled out of its list's view is not shown.
            if (text.gameObject.GetComponentInParent<ScrollRect>() is { } list
                && !Overlaps(canvas.CanvasToScreen(list.gameObject.GetComponent<RectTransform>()!.GetCanvasRect()), box)) continue;
            // Only this check spares rows scrolled out of view; the size checks above have already
            // run on them.
            if (box.x < -1 || box.y < -1 || box.xMax > w + 1 || box.yMax > h + 1)
                yield return $"{where} at {box} leaves the window";
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge, such as 0 to 10 and 10
    /// to 20, do not overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    public void Every_dialog_fits_every_window(string language)
    {
        Start(language);
        var faults = new List<string>();
        var names = Dialogs().ToList();
        output.WriteLine(string.Join(", ", names));
        foreach (var name in names)
        {
            foreach (var (w, h) in Windows)
            {
                // The window is resized before the dialog is called, so that it opens at the size
                // being tested.
                host.world.screenWidth = w;
                host.world.screenHeight = h;
                PopupManager.Instance!.CallForPopup(name);
                // A dialog that does not open is reported once and its remaining sizes are
                // skipped; the run goes on with the next dialog.
                if (!host.RunUntil(() => PopupManager.Instance!.IsPopupOpen(name), 30))
                {
                    faults.Add($"{name}: does not open");
                    break;
                }
                host.StepSeconds(0.6f);
                // A dialog loaded from a template hangs under the manager as a clone with a
                // suffixed name; one that was not loaded that way is taken from popupDict.
                var dialog = PopupManager.Instance!.transform.Find(name + PopupManager.CloneSuffix)?.gameObject
                             ?? PopupManager.Instance!.popupDict[name].gameObject;
                faults.AddRange(Faults(dialog, w, h).Select(f => $"{name} at {w}x{h}: {f}"));
                if (AdOverlay.BannerVisible(EM.Ads)) faults.Add($"{name} at {w}x{h}: the banner is drawn over it");
                PopupManager.Instance!.ClosePopup(name);
                host.StepSeconds(0.7f);
            }
        }
        Assert.True(AdOverlay.BannerVisible(EM.Ads)); // back once no dialog is open
        foreach (var f in faults) output.WriteLine(f);
        Assert.Empty(faults);
    }
}
