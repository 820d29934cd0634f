/*
 * Drives the import of a player's own pictures from file to finished board: scaling and colour
 * reduction, refusal of bad files, the typed path, the preview, painting, export and deletion.
 * Each test starts on a fresh temporary folder holding a data folder and a small asset tree, with
 * the static game state reset and the picture store pointed at that data folder. Tests of the
 * interface create a headless host, build the main scene on it, send drops, keys or taps, then
 * step the host until a condition holds. That stepping matters because reading and preparing a
 * picture finish some steps after the input that starts them.
 */
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Palette;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.Game.Tests.Painting;

namespace Tessera.Game.Tests.Levels;

public sealed class OwnPicturesTests : IDisposable
{
    private readonly TempFolder temp = new("tessera-own-");
    private string root => temp.Path;
    private string Data => Path.Combine(root, "data");
    private string Assets => Path.Combine(root, "assets");
    /// <summary>
    /// Tests look here directly, to check which picture files really exist on disk and not just
    /// what the key list reports.
    /// </summary>
    private string OwnFolder => Path.Combine(Data, OwnPictures.FolderName);

    /// <summary>
    /// xUnit makes a new instance for each test case, so this setup and Dispose surround each one
    /// and no case sees another's files.
    /// </summary>
    public OwnPicturesTests()
    {
        Directory.CreateDirectory(Path.Combine(Assets, "levels"));
        Directory.CreateDirectory(Data);
        File.WriteAllBytes(Path.Combine(Assets, "levels", "a.png"), PaintScene.Picture(new[] { "1122", "3344" }).EncodeToPNG());
        // The texture reference is relative to the asset root and names the picture written just
        // above; the two must change together.
        File.WriteAllText(Path.Combine(Assets, LevelCatalogue.FileName), """
            { "categories": [ { "categoryName": "Shapes", "categoryID": 2, "levels": [
              { "levelID": 1, "textureReference": "levels/a.png", "date": "2026-11-02", "isAd": false } ] } ],
              "dailyCalendar": [] }
            """);
        // The reset comes before the data folder is assigned, so that it cannot undo the
        // assignment.
        StaticState.ResetAll();
        LevelTextureCache.Clear();
        OwnPictures.dataFolder = Data;
    }

    public void Dispose()
    {
        // Static state outlives the test instance, so it is reset here as well, leaving later
        // tests no setting that points into the deleted folder.
        StaticState.ResetAll();
        temp.Dispose();
    }

    /// <summary>A photo-like picture: smooth gradients with a little noise, thousands of colours.</summary>
    private static RgbaImage Photo(int w, int h)
    {
        var image = new RgbaImage(w, h, "photo");
        // The fixed seed gives the same noise on each run, so the colour counts checked by the
        // tests are repeatable. Next(-20, 20) yields -20 to 19, which keeps blue between 108 and
        // 147 and clear of byte overflow.
        var random = new Random(5);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                image.SetPixel(x, y, new Rgba32(
                    (byte)(x * 255 / w), (byte)(y * 255 / h), (byte)(128 + random.Next(-20, 20)), 255));
        return image;
    }

    /// <summary>Pixel art: 20 × 12, five colours, a transparent corner.</summary>
    private static RgbaImage PixelArt()
    {
        var image = new RgbaImage(20, 12, "art");
        // Red steps through 0, 40, 80, 120 and 160 in bands four columns wide, which gives the
        // five colours. The condition x + y > 2 skips six pixels around (0, 0), and these stay
        // transparent because a new image starts that way.
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 20; x++)
                if (x + y > 2) image.SetPixel(x, y, new Rgba32((byte)(40 * ((x / 4) % 5)), 90, 200, 255));
        return image;
    }

    /// <summary>
    /// The 300 × 200 source has a 3:2 shape, so the longer side must become the chosen size and the
    /// height two thirds of it: size index 0 gives 48 × 32, index 1 gives 96 × 64.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 24)]
    [InlineData(2, 40)]
    public void APhotoIsScaledToTheChosenSizeAndReducedToTheChosenColours(int size, int colors)
    {
        var (pixels, message) = OwnPictures.Prepare(Photo(300, 200), "photo.jpg", OwnPictures.Sizes[size], colors);
        Assert.NotNull(pixels);
        Assert.Equal(OwnPictures.Sizes[size], Math.Max(pixels!.Width, pixels.Height));
        Assert.Equal(OwnPictures.Sizes[size] * 2 / 3, pixels.Height);
        // The lower bound of 2 catches a reduction that collapses the photo into a single flat
        // colour, which an upper limit alone would accept.
        Assert.InRange(PaletteReduction.CountColors(pixels), 2, colors);
        Assert.Contains("photo.jpg", message);
    }

    [Fact]
    public void PixelArtThatFitsIsKeptExactly()
    {
        var art = PixelArt();
        // The smallest size and the lowest colour count are the tightest choices on offer, yet a
        // 20 × 12 picture with five colours still passes through untouched. The null message means
        // there is no change to report.
        var (pixels, message) = OwnPictures.Prepare(art, "art.png", OwnPictures.Sizes[0], OwnPictures.MinColors);
        Assert.Null(message);
        Assert.Equal((art.Width, art.Height), (pixels!.Width, pixels.Height));
        // Comparing the raw bytes also covers the transparent corner, so neither colour nor alpha
        // may shift.
        Assert.Equal(art.Pixels, pixels.Pixels);
    }

    /// <summary>
    /// Five kinds of bad file times two ways of entry make ten cases. The text is the fragment of
    /// the notice that tells one refusal from another.
    /// </summary>
    public static TheoryData<string, string, bool> BadFiles()
    {
        var cases = new TheoryData<string, string, bool>();
        foreach (bool typed in new[] { false, true })
        {
            cases.Add("notes.png", "is not a PNG or JPEG picture", typed);
            cases.Add("huge.png", "too large", typed);
            cases.Add("clear.png", "no opaque pixel", typed);
            cases.Add("gone.png", "was not found", typed);
            cases.Add("holidays", "is a folder", typed);
        }
        return cases;
    }

    /// <summary>Dropped onto the window, or typed into "New from picture…" (which then stays open to mend the path).</summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileGetsANoticeAndCreatesNothing(string name, string expected, bool typed)
    {
        string path = Path.Combine(root, name);
        // Null means that no bytes are written here: "huge.png" gets its length below, "holidays"
        // becomes a directory, and "gone.png" is left missing on purpose.
        byte[]? content = name switch
        {
            "notes.png" => "shopping list"u8.ToArray(),
            "clear.png" => new RgbaImage(8, 8).EncodePng(),
            _ => null,
        };
        if (content != null) File.WriteAllBytes(path, content);
        if (name == "holidays") Directory.CreateDirectory(path);
        // The stream is disposed at the end of this block, so the file is closed again before its
        // path reaches the game.
        if (name == "huge.png")
        {
            using var file = File.Create(path);
            file.SetLength(LevelPictureImporter.MaxFileBytes + 1);   // sparse: refused by its length before it is read
        }
        var notice = new Tessera.Game.Tests.Shell.RecordingNotice();
        EM.Notice = notice;
        using var host = new HeadlessHost(540, 960);
        var main = BuildMain(host);
        var field = main.menu.picturePath;

        if (typed)
        {
            // The remembered folder must be stored before Show, which fills the field from it.
            // Typing then appends the bare name, and "\r" submits the whole path.
            EM.Prefs.SetString(OwnPicturePopup.FolderKey, root);
            field.Show();
            field.field.Type(name + "\r");
        }
        else host.input.DropFiles(new[] { path });
        Assert.True(host.StepUntil(() => notice.shown.Count > 0, 60));
        Assert.Contains(name, notice.shown[0]);
        Assert.Contains(expected, notice.shown[0]);
        Assert.False(main.ownPicture.isOpen);
        // A typed path leaves the field open for correction, while a dropped file never opened it,
        // so the expected state equals the flag itself.
        Assert.Equal(typed, field.isOpen);
        if (typed) Assert.Equal(Path.Combine(root, name), field.field.text);
        Assert.Empty(OwnPictures.Keys());
        // The folder may be missing or empty. Exists is tested first because EnumerateFiles throws
        // on a missing directory.
        Assert.False(Directory.Exists(OwnFolder) && Directory.EnumerateFiles(OwnFolder).Any());
    }

    [Fact]
    public void NewFromPictureStartsInTheLastPicturesFolderAndLeadsToTheSamePreview()
    {
        // A folder other than root is needed here, so that the start folder can be seen to follow
        // the dropped file and then, at the end, the typed one.
        string trip = Path.Combine(root, "trip");
        Directory.CreateDirectory(trip);
        File.WriteAllBytes(Path.Combine(trip, "beach.png"), Photo(150, 100).EncodePng());
        File.WriteAllBytes(Path.Combine(root, "art.png"), PixelArt().EncodePng());
        using var host = new HeadlessHost(540, 960);
        var main = BuildMain(host);
        var path = main.menu.picturePath;

        // A dropped picture's folder is where the field starts next.
        host.input.DropFiles(new[] { Path.Combine(trip, "beach.png") });
        // Both conditions are needed: the preview can be open while its picture is still being
        // read, and prepared stays null until the result is there.
        Assert.True(host.StepUntil(() => main.ownPicture.isOpen && main.ownPicture.prepared != null, 600));
        main.ownPicture.Close();
        host.StepSeconds(1);
        path.Show();
        // The trailing separator lets a bare file name be typed straight after the folder.
        Assert.Equal(trip + Path.DirectorySeparatorChar, path.field.text);
        Assert.True(path.field.isFocused);

        // A path typed over it, quoted as a file manager copies it, opens the preview and closes the field.
        path.field.text = "";
        // The single quotes must be stripped before the path is used. The final "\n" submits it,
        // just as "\r" does in the bad-file cases.
        path.field.Type("'" + Path.Combine(root, "art.png") + "'\n");
        Assert.True(host.StepUntil(() => main.ownPicture.isOpen && main.ownPicture.prepared != null, 600));
        Assert.False(path.isOpen);
        Assert.Equal(PixelArt().Pixels, main.ownPicture.prepared!.Pixels);   // pixel art that fits, kept exactly
        // Opening a typed picture updates the remembered folder too, from trip back to root.
        Assert.Equal(root, EM.Prefs.GetString(OwnPicturePopup.FolderKey));
    }

    [Fact]
    public void APathPastedWithCtrlVGoesInOnOneLineWithoutOpening()
    {
        using var host = new HeadlessHost(540, 960);
        var main = BuildMain(host);
        var path = main.menu.picturePath;
        path.Show();
        path.field.text = "";
        // The clipboard text ends in a line break, which would submit the path if it were typed.
        // Pasting must drop it and leave the player to confirm.
        host.input.clipboard = () => "/pics/holiday.png\r\n";
        host.Input.KeyDown(Tessera.Engine.Input.KeyCode.LeftControl);
        host.Input.TapKey(Tessera.Engine.Input.KeyCode.V);
        host.Step(3);
        Assert.Equal("/pics/holiday.png", path.field.text);
        Assert.True(path.isOpen);
        // The field staying open is not enough, since it could be open while loading; reading
        // shows that no load was started.
        Assert.False(path.reading);
    }

    [Theory]
    [InlineData("  beach.png ", "/pics/beach.png")]
    [InlineData("\"/pics/a b.png\"", "/pics/a b.png")]
    [InlineData("file:///pics/a%20b.png", "/pics/a b.png")]
    [InlineData("~/x.png", "/home/ann/x.png")]
    [InlineData("../up.png", "/up.png")]
    [InlineData("   ", "")]
    // typed after the folder the field starts with: an absolute path stands on its own
    [InlineData("/pics//tmp/x.png", "/tmp/x.png")]
    [InlineData("/pics/~/x.png", "/home/ann/x.png")]
    [InlineData("/pics/\"/tmp/a b.png\"", "/tmp/a b.png")]
    [InlineData("/pics/file:///tmp/a%20b.png", "/tmp/a b.png")]
    [InlineData("/pics/sub/x.png", "/pics/sub/x.png")]
    [InlineData("/pics/~x.png", "/pics/~x.png")]
    public void ATypedPathNamesTheFileMeant(string typed, string expected) =>
        Assert.Equal(expected, PicturePathPopup.Resolve(typed, "/pics", home: "/home/ann"));

    [Fact]
    public void AFinishedOwnPictureOpensItsDialogThatSavesItAndOffersTheTimelapseOnce()
    {
        string pictures = Path.Combine(root, "Pictures");
        // Folder and date are replaced by fixed values, which keeps the test out of the real
        // pictures folder and makes the exported file names predictable.
        PictureShare.PicturesFolder = () => pictures;
        PictureShare.Today = () => new DateTime(2026, 12, 24);
        var notice = new Tessera.Game.Tests.Shell.RecordingNotice();
        EM.Notice = notice;
        using var host = new HeadlessHost(540, 960);
        var main = BuildMain(host);
        var gm = main.menu.gameManager;
        string key = OwnPictures.Add(PixelArt());
        // Finishing is simulated by storing 100 percent and a short painting order instead of
        // painting the board. The stored order is what makes the timelapse button appear.
        SaveManager.SaveValue(LevelKeys.ProgressKey(key), 100);
        SaveManager.SetString(key + PaintOrder.Suffix, PaintOrder.Encode(new[] { 5, 4, 3 }));
        var dialog = gm.levelSelectionPopup!;

        Assert.True(OwnPictures.Open(gm, key));
        host.Step(2);
        Assert.True(dialog.isOpen);
        Assert.False(dialog.continueBtn!.activeSelf);
        Assert.True(dialog.savePictureBtn!.activeSelf);
        Assert.True(dialog.saveTimelapseBtn!.activeSelf);

        dialog.savePictureBtn.GetComponent<BasicButton>()!.Tap();
        dialog.saveTimelapseBtn.GetComponent<BasicButton>()!.Tap();
        // Each export reports with its own notice, so two notices mean that both files have been
        // dealt with and can be opened.
        Assert.True(host.StepUntil(() => notice.shown.Count == 2, 60));
        // The 20 × 12 picture is enlarged by 52, since 51 × 20 = 1020 falls short of 1024 and 52 ×
        // 20 = 1040 reaches it.
        using (var png = SixLabors.ImageSharp.Image.Load(Path.Combine(pictures, $"tessera-{key}-2026-12-24.png")))
            Assert.Equal((20 * 52, 12 * 52), (png.Width, png.Height));
        Assert.True(File.Exists(Path.Combine(pictures, $"tessera-{key}-2026-12-24.gif")));

        // Left once with the timelapse offered: the order goes, and the dialog offers the picture only.
        dialog.Close();
        // The order is checked after the dialog has had a second to close, because leaving the
        // dialog is what discards it.
        host.StepSeconds(1);
        Assert.False(PictureShare.HasOrder(key));
        Assert.True(OwnPictures.Open(gm, key));
        host.Step(2);
        Assert.True(dialog.savePictureBtn.activeSelf);
        Assert.False(dialog.saveTimelapseBtn.activeSelf);
    }

    [Fact]
    public void TheColourButtonsLookDisabledAtTheEndsOfTheRange()
    {
        string path = Path.Combine(root, "holiday.png");
        File.WriteAllBytes(path, Photo(60, 40).EncodePng());
        using var host = new HeadlessHost(540, 960);
        var popup = BuildMain(host).ownPicture;
        host.input.DropFiles(new[] { path });
        Assert.True(host.StepUntil(() => popup.isOpen && popup.prepared != null, 600));

        // Each row holds a colour count and whether "fewer" and "more" should respond there. At
        // the maximum just "fewer" acts, at the minimum just "more", and the default must lie
        // strictly between the two for both to act.
        foreach (var (colors, fewerActs, moreActs) in new[] { (OwnPictures.MaxColors, true, false), (OwnPictures.MinColors, false, true), (OwnPictures.DefaultColors, true, true) })
        {
            popup.ChooseColors(colors);
            Assert.Equal((fewerActs, moreActs), (popup.fewer.interactable, popup.more.interactable));
            // The veil is the opposite of interactable. A button that has no veil object yet
            // counts as not veiled.
            Assert.Equal((!fewerActs, !moreActs), (popup.fewer.disabledVeil?.activeSelf ?? false, popup.more.disabledVeil?.activeSelf ?? false));
        }
        popup.ChooseColors(OwnPictures.MaxColors);
        // A tap on the disabled button must leave the count at the maximum, so the limit holds in
        // behaviour as well as in looks.
        popup.more.Tap();
        Assert.Equal(OwnPictures.MaxColors, popup.colors);
    }

    [Fact]
    public void ADroppedPictureIsPreviewedThenBecomesABoardKeptWithItsProgressInTheWorksPagesRowAndCanBeDeleted()
    {
        string path = Path.Combine(root, "holiday.png");
        File.WriteAllBytes(path, Photo(150, 100).EncodePng());
        using var host = new HeadlessHost(540, 960);
        var main = BuildMain(host);
        var popup = main.ownPicture;

        host.input.DropFiles(new[] { path });
        Assert.True(host.StepUntil(() => popup.isOpen && popup.prepared != null, 600));
        Assert.Equal(96, popup.prepared!.Width);   // medium by default
        popup.ChooseSize(0);
        popup.ChooseColors(12);
        // The new choices are worked out again before the size is checked. A leftover result would
        // still be 96 wide and fail the next assertion, which expects 150 × 100 reduced to 48 ×
        // 32.
        Assert.True(host.StepUntil(() => popup.prepared != null, 600));
        Assert.Equal((48, 32), (popup.prepared!.Width, popup.prepared.Height));
        Assert.InRange(PaletteReduction.CountColors(popup.prepared), 2, 12);
        // The choices are remembered for the next picture.
        Assert.Equal((0, 12), (EM.Prefs.GetInt(OwnPicturePopup.SizeKey, 1), EM.Prefs.GetInt(OwnPicturePopup.ColorsKey, 24)));

        popup.PressPaint();
        var pm = main.screen.paintManager;
        // The photo has no transparent pixel, so the board needs 48 × 32 = 1536 cells. IsBuilding
        // is checked as well, so that painting starts on a completed board.
        Assert.True(host.StepUntil(() => pm.gridDictionary.Count == 48 * 32 && !pm.IsBuilding, 120));
        string key = Assert.Single(OwnPictures.Keys());
        Assert.Equal(key, GameManager.nextLevel);
        Assert.True(File.Exists(Path.Combine(OwnFolder, key + ".png")));

        // Painting keeps progress under the picture's own key, as for any level.
        PaintManager.SetColor(pm.gridDictionary[(0, 0)].number);
        // The colour selected just before is the number of this very cell, because a cell is
        // painted with its matching colour. SaveData then writes the progress string, in which a
        // painted cell is a '1'.
        pm.PaintList(new List<(int x, int y)> { (0, 0) });
        pm.SaveData();
        Assert.Contains('1', SaveManager.GetDataValue(key));

        // On the works page the picture has its own row, with its progress, and stays out of the grid.
        var menu = main.menu;
        menu.gameManager.SetMenu(3);
        host.Step(2);
        var item = Assert.Single(menu.ownRow.items);
        Assert.Equal(key, item.name);
        // One cell of 1536 is about 0.07 percent, yet the label reads 1%, so a board that has been
        // started does not show as 0%.
        Assert.Equal("1%", item.GetComponentsInChildren<Text>(true).Single(t => t.gameObject.name == "Progress").text);
        Assert.Contains(key, GameManager.allPlayedLevels);
        Assert.DoesNotContain(key, menu.mineLevelsSet);
        Assert.Empty(menu.mineLevelsSet);   // nothing else played: no empty slot stands for it

        // Its "New from picture…" tile opens the path field; its "×" asks once, then deletes.
        menu.ownRow.newPicture.Tap();
        Assert.True(menu.picturePath.isOpen);
        menu.picturePath.Close();
        host.StepSeconds(1);
        var delete = item.transform.Find("Delete")!.gameObject.GetComponent<BasicButton>()!;
        // The first tap merely asks, which the key still being listed confirms; the second tap
        // deletes.
        delete.Tap();
        Assert.Single(OwnPictures.Keys());
        delete.Tap();
        Assert.Empty(menu.ownRow.items);
        Assert.Empty(OwnPictures.Keys());
        // Deletion has to clear the stored progress, the painting order and the image file, or
        // remains would be left under a key that is no longer listed.
        Assert.False(SaveManager.VarExists(key));
        Assert.False(PictureShare.HasOrder(key));
        Assert.False(File.Exists(Path.Combine(OwnFolder, key + ".png")));
    }

    /// <summary>A large photo takes a while to read: the preview opens with its progress mark meanwhile, and closes again if the file turns out damaged.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALargeDroppedPhotoOpensThePreviewWithItsProgressWhileItIsRead(bool damaged)
    {
        byte[] png = Photo(2000, 1500).EncodePng();
        string path = Path.Combine(root, "large.png");
        // damaged: its compressed pixels broken past the middle, so decoding fails only part way
        if (damaged) Array.Fill(png, (byte)0xff, png.Length * 3 / 4, 4096);
        File.WriteAllBytes(path, png);
        var notice = new Tessera.Game.Tests.Shell.RecordingNotice();
        EM.Notice = notice;
        using var host = new HeadlessHost(540, 960);
        var main = BuildMain(host);
        var popup = main.ownPicture;
        // The last size is stored before the drop, so the preview must take its choice from the
        // preferences when it opens.
        EM.Prefs.SetInt(OwnPicturePopup.SizeKey, OwnPictures.Sizes.Length - 1);

        host.input.DropFiles(new[] { path });
        // The progress state may last just a few steps, so it is latched with |= inside the polled
        // condition. It counts when the preview is open, no source has arrived, the ellipsis is
        // shown and the last of the four size buttons alone is marked.
        bool progressShown = false;
        Assert.True(host.StepUntil(() =>
        {
            // the choices stand as they will be used: "huge" marked
            progressShown |= popup.isOpen && popup.source == null && popup.info.text == "\u2026"
                && popup.sizeButtons.Select(b => b.gameObject.GetComponent<Image>()!.color == UIKit.Accent).SequenceEqual(new[] { false, false, false, true });
            // Either outcome ends the wait, a prepared picture or a notice, so the damaged case
            // does not run into the time limit.
            return popup.prepared != null || notice.shown.Count > 0;
        }, 60));
        Assert.True(progressShown);
        if (damaged)
        {
            Assert.Contains("large.png is a damaged picture", Assert.Single(notice.shown));
            Assert.False(popup.isOpen);
        }
        else
        {
            Assert.True(popup.isOpen);
            // 2000 × 1500 brought down to a longer side of 256 gives 1500 × 256 / 2000 = 192 for
            // the height.
            Assert.Equal((256, 192), (popup.prepared!.Width, popup.prepared.Height));
            Assert.Empty(notice.shown);
        }
    }

    /// <summary>
    /// Call this after the host exists and after any replacement of EM.Notice. The asset root is
    /// set before the scene is built from it, and two steps are run so that the new objects are
    /// ready for input.
    /// </summary>
    private MainScene BuildMain(HeadlessHost host)
    {
        Tessera.Engine.Assets.Assets.root = Assets;
        var app = new GameObject("App");
        app.AddComponent<PBNPopupManager>();
        var main = MainScene.Build(app.transform, Assets);
        host.Step(2);
        return main;
    }
}
