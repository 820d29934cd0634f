/*
 * Checks the menu at two levels: pure rules for ordering, filtering, paging and bar sizes are
 * called directly, while the rest drives a real menu on a headless host. Menu writes a catalogue
 * and a picture to a temporary folder, builds the screens and steps until the levels page is open;
 * the test then sends input or calls, steps a few frames and reads the resulting objects. Played
 * levels, saved progress and the picture cache are static, so they are reset around each test. The
 * host returned by Menu belongs to the caller, which disposes it.
 */
using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Levels;
using Tessera.Game.MiniGames;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.Game.Tests.Painting;

namespace Tessera.Game.Tests.Levels;

/// <summary>Row order, works filters and paging, page switching and the thumbnails' picture uses.</summary>
public sealed class MenuPagesTests : IDisposable
{
    /// <summary>
    /// A fixed day keeps the age limits exact: 2026-12-11 is 13 days back and 2026-12-10 is 14.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 24);
    private readonly TempFolder temp = new("tessera-pages-");
    private string assets => temp.Path;

    public MenuPagesTests() => StaticState.ResetAll();

    public void Dispose()
    {
        StaticState.ResetAll();
        temp.Dispose();
    }

    /// <summary>
    /// The entries share one picture name, which lets a single cache count stand for a whole row's
    /// thumbnails.
    /// </summary>
    private static LevelAssetEntry Level(int id, string date) => new() { levelID = id, textureReference = "p.png", date = date };

    [Fact]
    public void A_row_puts_started_then_new_then_other_unpainted_then_finished_levels_and_hides_unpublished_ones()
    {
        var category = new CategoryLevels
        {
            categoryID = 4,
            levels =
            {
                Level(0, "2026-11-01"), // finished
                Level(1, "2026-12-11"), // 13 days old, unpainted: new
                Level(2, "2026-11-02"), // old, unpainted
                Level(3, "2026-11-03"), // started
                Level(4, "2026-12-10"), // 14 days old: no longer new
                Level(5, "not a date"), // unparsable: with the old unpainted ones
                Level(6, "2026-12-25"), // tomorrow: not published
                Level(7, "2026-11-04"), // started
                Level(8, "2026-11-05"), // a stored value outside 0..100
            },
        };
        // Keys are category and level joined by an underscore, so "4_3" is level 3 of category 4.
        // A level missing here reads as 0, which means unpainted.
        var percentages = new Dictionary<string, int> { ["4_0"] = 100, ["4_3"] = 40, ["4_7"] = 1, ["4_8"] = 130 };
        // The culture is ambient state, so it is put back in the finally block even when an
        // assertion throws.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // A culture with another calendar must not change how catalogue dates read.
            CultureInfo.CurrentCulture = new CultureInfo("th-TH");
            // Under the Thai Buddhist calendar, year 2026 would be read as 1483, making published
            // levels look centuries old and none of them new.
            var listing = CategoryOrder.Order(category, Today, key => percentages.GetValueOrDefault(key));
            // Started levels 3 (40) and 7 (1) lead, then the new level 1, then the unpainted 2, 4
            // and 5, then 0 and 8. Each group keeps the catalogue's order. Level 6 is absent
            // because its date is after Today.
            Assert.Equal(new[] { 3, 7, 1, 2, 4, 5, 0, 8 }, listing.levels.Select(l => l.entry.levelID));
            Assert.Equal(new[] { 1 }, listing.levels.Where(l => l.isNew).Select(l => l.entry.levelID));
            Assert.True(listing.hasNew);
            // Level 8, stored as 130, sorts to the end beside the finished level but is not
            // counted as finished; only the exact 100 of level 0 is.
            Assert.Equal(1, listing.finished);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        // A row whose only level is exactly 14 days old has nothing new, so the flag follows the
        // levels and not just the presence of unpainted ones.
        var old = new CategoryLevels { categoryID = 1, levels = { Level(0, "2026-12-10") } };
        Assert.False(CategoryOrder.Order(old, Today, _ => 0).hasNew);
    }

    /// <summary>
    /// The pairs sit on both sides of each threshold: 0 alone, 1 to 10, 11 to 50, 51 to 99, and 100
    /// alone. A changed comparison operator shows up as one failing row.
    /// </summary>
    [Theory]
    [InlineData(0, LevelShade.Obscure)]
    [InlineData(1, LevelShade.Gray)]
    [InlineData(10, LevelShade.Gray)]
    [InlineData(11, LevelShade.Quarter)]
    [InlineData(50, LevelShade.Quarter)]
    [InlineData(51, LevelShade.Half)]
    [InlineData(99, LevelShade.Half)]
    [InlineData(100, LevelShade.Full)]
    public void Thumbnails_are_shaded_by_progress(int percentage, LevelShade shade) =>
        Assert.Equal(shade, CategoryOrder.ShadeFor(percentage));

    [Fact]
    public void Works_filters_drop_blanks_and_repeats_and_split_started_from_finished()
    {
        // The last but one key, " 1_2", equals the first once trimmed, so it counts as a repeat.
        // The first occurrence decides the position, and the order of play is otherwise kept.
        var played = new[] { "1_2", "", "2026_12_01", "1_3", " 1_2", "1_4" };
        var percentages = new Dictionary<string, int> { ["1_2"] = 30, ["2026_12_01"] = 100, ["1_3"] = 100, ["1_4"] = 5 };
        int Of(string key) => percentages.GetValueOrDefault(key);
        Assert.Equal(new[] { "1_2", "2026_12_01", "1_3", "1_4" }, WorksList.Filter(played, WorksFilter.All, Of));
        Assert.Equal(new[] { "1_2", "1_4" }, WorksList.Filter(played, WorksFilter.Started, Of));
        Assert.Equal(new[] { "2026_12_01", "1_3" }, WorksList.Filter(played, WorksFilter.Finished, Of));
    }

    /// <summary>
    /// A page holds 24 entries: 24 still fit on one, 25 need two, and 49 = 24 + 24 + 1 need three.
    /// No entries still make one page, so the wrap has a valid index to return.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(24, 1)]
    [InlineData(25, 2)]
    [InlineData(49, 3)]
    public void Works_pages_wrap_both_ways(int entries, int pages)
    {
        Assert.Equal(pages, WorksList.PageCount(entries));
        // Wrap leaves a valid index alone, sends one past the end to 0 and sends -1 to the last
        // page. With a single page, all three give 0.
        Assert.Equal(pages - 1, WorksList.Wrap(pages - 1, entries));
        Assert.Equal(0, WorksList.Wrap(pages, entries));
        Assert.Equal(pages - 1, WorksList.Wrap(-1, entries));
    }

    /// <summary>The menu on a catalogue of one category of <paramref name="levels"/> levels sharing one picture, for a returning player.</summary>
    private (HeadlessHost host, MenuScreen menu) Menu(int levels, int width = 540, int height = 960, int categories = 1)
    {
        // The picture and the catalogue must be on disk before the screens are built, because
        // BuildMenu is handed this folder.
        File.WriteAllBytes(Path.Combine(assets, "p.png"), PaintScene.Picture(new[] { "1122", "3344" }).EncodeToPNG());
        var entries = string.Join(",", Enumerable.Range(0, levels).Select(i =>
            $$"""{ "levelID": {{i}}, "textureReference": "p.png", "date": "2026-01-01", "isAd": false }"""));
        // Category numbers start at 2, so the first row's levels have the keys "2_0", "2_1" and so
        // on, and with 12 categories the last row is number 13. Several tests spell these keys
        // out.
        var rows = string.Join(",", Enumerable.Range(2, categories).Select(c =>
            $$"""{ "categoryName": "Shapes", "categoryID": {{c}}, "levels": [ {{entries}} ] }"""));
        File.WriteAllText(Path.Combine(assets, LevelCatalogue.FileName), $$"""{ "categories": [ {{rows}} ], "dailyCalendar": [] }""");
        // Having the played key stored before the screens are built marks a returning player, for
        // whom the levels page opens. A new player would be put straight into a painting, and the
        // wait below would fail.
        SaveManager.SetString(PlayedList.Key, "");
        var host = new HeadlessHost(width, height);
        Tessera.Engine.Assets.Assets.root = assets;
        var root = new GameObject("App");
        var menu = MainScene.BuildMenu(root.transform, PaintingScreen.Build(root.transform), assets);
        // Menu 1 is the levels page. The transition has to end too, so that a test's first input
        // does not arrive in the middle of it.
        Assert.True(host.StepUntil(() => menu.gameManager.currentMenu == 1 && !EM.Transition.HasTransition(), 20));
        host.Step(3);
        return (host, menu);
    }

    private static void Played(int count)
    {
        // Replaces the static played list outright with keys of the first category. Call it after
        // Menu and before opening the works page, which then shows these keys.
        GameManager.allPlayedLevels = Enumerable.Range(0, count).Select(i => "2_" + i.ToString(CultureInfo.InvariantCulture)).ToList();
        // Progress 20 makes each level started, neither unpainted nor finished.
        foreach (var key in GameManager.allPlayedLevels) SaveManager.SaveValue(LevelKeys.ProgressKey(key), 20);
    }

    /// <summary>
    /// With 25 played, the last page holds 25 - 24 = 1 picture and 23 placeholders fill it up to
    /// 24. With 24 there is a single full page, so the counter is hidden. With none there are no
    /// placeholders either, only the note.
    /// </summary>
    [Theory]
    [InlineData(0, "1 / 1", false, 0, 0)]
    [InlineData(24, "1 / 1", false, 24, 0)]
    [InlineData(25, "2 / 2", true, 1, 23)]
    public void The_works_page_shows_its_last_page_of_pictures_and_placeholders(int played, string counter, bool counterShown, int pictures, int placeholders)
    {
        // Thirty catalogue levels cover the largest case, so each of the 25 played keys has an
        // entry to show.
        var (host, menu) = Menu(30);
        using (host)
        {
            Played(played);
            menu.gameManager.GoToMine();
            menu.ChangeMinePage(-1); // back from the first page: the last one
            host.Step(2);
            Assert.Equal(counter, menu.mineCounter.text);
            Assert.Equal(counterShown, menu.mineCounterObj.activeSelf);
            Assert.Equal(pictures, menu.mineLevels.Count(i => i.gameObject.activeSelf));
            Assert.Equal(placeholders, menu.mineEmpty.Count(e => e.activeSelf));
            Assert.Equal(played == 0, menu.mineEmptyNote.activeSelf);
            // One step forward from the last page wraps to the first, which is also where a single
            // page stays.
            menu.ChangeMinePage(1);
            Assert.Equal("1 / " + WorksList.PageCount(played), menu.mineCounter.text);
        }
    }

    [Fact]
    public void Picture_files_played_from_the_command_line_leave_no_dead_tiles_in_the_works()
    {
        var (host, menu) = Menu(30);
        using (host)
        {
            // These keys belong to files and match no catalogue entry, so a tile for them would
            // have no level to show, although they have progress like other played levels.
            GameManager.allPlayedLevels = new List<string> { PictureFileLevel.LevelKey("/pictures/cat.png"), PictureFileLevel.LevelKey("/pictures/dog.png") };
            foreach (var key in GameManager.allPlayedLevels) SaveManager.SaveValue(LevelKeys.ProgressKey(key), 40);
            menu.gameManager.GoToMine();
            host.Step(2);
            Assert.Empty(menu.mineLevelsSet);
            Assert.DoesNotContain(menu.mineEmpty, e => e.activeSelf);
            Assert.True(menu.mineEmptyNote.activeSelf);

            // among catalogue pictures they take no place either
            GameManager.allPlayedLevels.Insert(1, "2_3");
            // The catalogue key now stands between the two file keys, so entries have to be
            // skipped on both sides of it.
            SaveManager.SaveValue(LevelKeys.ProgressKey("2_3"), 40);
            // The works page is already open, so choosing the filter again is what makes it read
            // the changed list.
            menu.SetFilter(WorksFilter.All);
            host.Step(2);
            Assert.Equal(new[] { "2_3" }, menu.mineLevelsSet);
            Assert.Single(menu.mineLevels, i => i.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_return_on_the_same_day_sets_up_the_rows_in_view_and_the_others_as_they_scroll_into_view()
    {
        // Twelve rows put the last one far below the window; it is category 13, since numbering
        // starts at 2.
        var (host, menu) = Menu(10, categories: 12);
        using (host)
        {
            var last = menu.rows[^1];
            // Right after the first opening no row is waiting; the pending state checked below
            // comes only from the return.
            Assert.False(last.setUpPending);
            // A picture of the last row was finished while away: that row's order changes.
            SaveManager.SaveValue(LevelKeys.ProgressKey(LevelKeys.CategoryKey(13, 0)), 100);
            menu.gameManager.GoToMine();
            host.Step(2);
            menu.gameManager.GoToMenu();
            host.Step(2);

            Assert.False(menu.rows[0].setUpPending);
            // The row out of view is only marked. Until it is set up it keeps its old listing,
            // which is why it still reports 0 finished although 100 has been saved.
            Assert.True(last.setUpPending);
            Assert.Equal(0, last.listing.finished);

            // Scrolled to the end of the page, the last row comes into view.
            menu.levelsScroll.ScrollBy(new System.Numerics.Vector2(0, 100000));
            // The scroll distance is far larger than the page, so it ends at the bottom whatever
            // the rows' exact height.
            host.Step(2);
            Assert.False(last.setUpPending);
            Assert.Equal(1, last.listing.finished);
            // Set up again, the row moves the finished level 0 from first place to last, as the
            // ordering rule asks.
            Assert.Equal(0, last.listing.levels[^1].entry.levelID);
            // Only the first line's worth of items is checked for pictures, since the rest of the
            // strip lies outside the view.
            Assert.True(host.StepUntil(() => last.levels.Take(last.itemsPerLine).All(l => l.holdsPicture), 5));
        }
    }

    [Fact]
    public void Thumbnails_give_back_exactly_the_uses_they_took_on_every_return_to_the_menu()
    {
        var (host, menu) = Menu(12);
        using (host)
        {
            // Every level shares p.png, so the number of items holding a picture should equal the
            // cache's use count for that one name. A larger count means a use was leaked, a
            // smaller one that it was given back twice.
            int RowUses() => menu.rows[0].levels.Count(l => l.holdsPicture);
            Assert.True(host.StepUntil(() => RowUses() > 0, 5));
            Assert.Equal(RowUses(), LevelTextureCache.UsesOf("p.png"));

            // Away to the works page and back, twice: the uses stay those of the items showing it.
            for (int round = 0; round < 2; round++)
            {
                menu.gameManager.GoToMine();
                host.Step(2);
                menu.gameManager.GoToMenu();
                host.Step(2);
                Assert.Equal(RowUses(), LevelTextureCache.UsesOf("p.png"));
            }

            // One item letting go leaves the others' uses alone, and twice is still once.
            var item = menu.rows[0].levels[0];
            // The item has to remember whether it holds a use. If the second call also reduced the
            // count, the picture could be dropped while other thumbnails still show it.
            item.ReleaseTexture();
            item.ReleaseTexture();
            Assert.Null(item.levelImage.sprite);
            Assert.Equal(RowUses(), LevelTextureCache.UsesOf("p.png"));

            // The painting screen takes the memory back from every thumbnail.
            menu.gameManager.SetMenu(0);
            // Menu 0 is the painting screen. The count falls to 0 at once, without a frame being
            // stepped in between.
            Assert.Equal(0, LevelTextureCache.UsesOf("p.png"));
            Assert.All(menu.rows[0].levels, l => Assert.Null(l.levelImage.sprite));
        }
    }

    [Fact]
    public void The_pad_moves_a_focus_over_the_controls_on_screen_A_presses_it_and_the_bumpers_turn_pages()
    {
        var (host, menu) = Menu(12);
        using (host)
        {
            var keys = menu.levelsPage.GetComponent<DialogKeys>()!;
            Assert.True(keys.menu);
            Assert.False(DialogKeys.AnyShown);                        // a menu waits for no answer
            // A tap needs frames to be processed, so each press is followed by three steps before
            // anything is read.
            void Pad(PadButton button)
            {
                host.Input.TapPad(button);
                host.Step(3);
            }
            var gm = menu.gameManager;
            Assert.Equal(1, gm.currentMenu);
            // The pages stand in the order 2, 1, 3 from left to right, so the right bumper goes
            // from 1 to 3 and the left one back.
            Pad(PadButton.RightBumper);
            Assert.Equal(3, gm.currentMenu);
            Pad(PadButton.LeftBumper);
            Assert.Equal(1, gm.currentMenu);

            var seen = new HashSet<GameObject>();
            foreach (var d in new[] { PadButton.DPadDown, PadButton.DPadRight, PadButton.DPadRight, PadButton.DPadDown, PadButton.DPadUp })
            {
                Pad(d);
                var at = keys.Focused;
                Assert.NotNull(at);
                // The focus rectangle is in canvas units and is converted to window pixels, so its
                // centre can be compared with the 540 × 960 window.
                var c = menu.canvas.CanvasToScreen(at!.GetComponent<RectTransform>()!.GetCanvasRect()).center;
                Assert.InRange(c.X, 0, 540);
                Assert.InRange(c.Y, 0, 960);
                seen.Add(at);
            }
            // Five moves need not reach five controls, because the way down and up again may
            // revisit one; three different ones show that the focus really travels.
            Assert.True(seen.Count >= 3, $"the focus visited {seen.Count} controls");
            // the focus is on a picture's tile: A opens it as a click does
            var tile = keys.Focused!.GetComponentInParent<LevelItem>();
            // The pad sequence above has to end on a thumbnail. If the layout changes, this fails
            // before the A press could open something else.
            Assert.NotNull(tile);
            Pad(PadButton.A);
            host.Step(5);
            Assert.False(menu.levelsPage.activeSelf);
            // The tile was taken before the press, so its key can be compared after the levels
            // page has closed.
            Assert.Equal(tile!.levelKey, GameManager.nextLevel);
        }
    }

    [Fact]
    public void The_pads_focus_scrolls_rows_below_the_window_and_past_a_rows_edge_into_view()
    {
        var (host, menu) = Menu(12, categories: 8);
        using (host)
        {
            var keys = menu.levelsPage.GetComponent<DialogKeys>()!;
            var page = menu.levels.levelsScroll;
            // A precondition of the test: on a page that fits the window, the focus would stay in
            // view without any scrolling.
            Assert.True(page.ScrollRange().Y > 960, "the page is not taller than the window");
            Rect Shown(GameObject go) => menu.canvas.CanvasToScreen(go.GetComponent<RectTransform>()!.GetCanvasRect());
            void Pad(PadButton button)
            {
                host.Input.TapPad(button);
                host.Step(3);
            }
            var rows = new HashSet<LevelItem>();
            // After each press the focused control must lie wholly between the top and bottom of
            // the window, so the page has to follow at each step and not just at the end.
            for (int i = 0; i < 14; i++)
            {
                Pad(PadButton.DPadDown);
                var at = Shown(keys.Focused!);
                Assert.True(at.yMin >= 0 && at.yMax <= 960, $"step {i}: the focus is at {at}");
                // The focus may also stop on controls that are no thumbnail; those are checked for
                // visibility but not recorded.
                if (keys.Focused!.GetComponentInParent<LevelItem>() is { } tile) rows.Add(tile);
            }
            Assert.True(page.content!.anchoredPosition.Y > 960, $"the page scrolled {page.content.anchoredPosition.Y}");
            // Thumbnails of one row share a parent, so distinct parents count the rows visited: at
            // least 5 of the 8.
            Assert.True(rows.Select(t => t.transform.parent).Distinct().Count() >= 5, "the focus did not go down the rows");

            // along a row past the pictures in view: the row scrolls sideways
            for (int i = 0; i < 11; i++) Pad(PadButton.DPadRight);
            var last = Shown(keys.Focused!);
            Assert.True(last.xMin >= 0 && last.xMax <= 540, $"the focus is at {last}");
            // The nearest scroll area above a thumbnail is its row's own strip. Were it the page,
            // the check on sideways movement would look at the wrong content.
            var row = keys.Focused!.GetComponentInParent<ScrollRect>()!;
            Assert.NotSame(page, row);
            // Content moves left as the strip scrolls towards its later levels, so X becomes
            // negative.
            Assert.True(row.content!.anchoredPosition.X < 0, "the row did not scroll");
        }
    }

    [Fact]
    public void The_first_start_builds_a_rows_items_only_once_it_comes_near_the_view()
    {
        var (host, menu) = Menu(12, categories: 8);
        using (host)
        {
            var page = menu.levels.levelsScroll;
            var last = menu.rows[^1];
            // The listing and the counter text are ready without items: the row knows its 12
            // levels, while the objects to show them are put off until needed.
            Assert.Empty(last.levels);
            Assert.Equal("00 / 12", last.counts.text);
            Assert.Equal(12, last.listing.levels.Count);

            // The position is set directly to the end of the scroll range, with no input involved,
            // and the rows have to notice it in the following steps.
            page.content!.anchoredPosition = new System.Numerics.Vector2(0, page.ScrollRange().Y);
            host.Step(3);
            Assert.Equal(12, last.levels.Count);
            Assert.All(last.levels.Take(3), item => Assert.True(item.gameObject.activeInHierarchy));

            // a row expanded before it was ever seen sets its items up first
            var first = menu.rows[0];
            first.Collapse();
            menu.rows[^2].ShowMore();
            // No frame passes between ShowMore and this check, so the items must exist by the time
            // the call returns.
            Assert.Equal(12, menu.rows[^2].levels.Count);
            // Both rows have 12 levels, so the difference in height comes from one being expanded
            // and the other collapsed.
            Assert.True(menu.rows[^2].FinalHeight > first.FinalHeight);
        }
    }

    [Fact]
    public void Arrow_keys_and_swipes_move_between_neighbouring_pages_and_stop_at_the_ends()
    {
        var (host, menu) = Menu(3);
        using (host)
        {
            var gm = menu.gameManager;
            // Right from the levels page (1) leads to the works page (3), and a second press has
            // nowhere further to go.
            host.Input.TapKey(KeyCode.RightArrow);
            host.Step(2);
            Assert.Equal(3, gm.currentMenu);
            host.Input.TapKey(KeyCode.RightArrow); // works is the rightmost page
            host.Step(2);
            Assert.Equal(3, gm.currentMenu);

            // Moves the pointer in a straight line from (fromX, 120) over the given number of
            // frames. From 100 to 400 in 5 frames is 60 per frame; the same distance in 60 frames
            // is only 5. The steps after the release let the page switch take effect.
            void Drag(float fromX, float toX, float dy, int frames)
            {
                host.Input.Press(fromX, 120);
                host.Step();
                for (int f = 1; f <= frames; f++)
                {
                    host.Input.Move(fromX + (toX - fromX) * f / frames, 120 + dy * f / frames);
                    host.Step();
                }
                host.Input.Release();
                host.Step(2);
            }
            Drag(100, 400, 0, 5); // to the right: one page to the left
            Assert.Equal(1, gm.currentMenu);
            // A swipe must also move the tab selection, or the highlighted tab and the page shown
            // would disagree.
            Assert.True(menu.menuToggle.isOn);
            Drag(100, 400, 0, 5);
            Assert.Equal(2, gm.currentMenu);
            // This has the same sideways travel as an accepted swipe but rises 100 over 300; the
            // next one is level but takes 60 frames. Page 2 must survive both before the quick,
            // level drag is accepted.
            Drag(400, 100, 100, 5); // too steep
            Drag(400, 100, 0, 60); // too slow
            Assert.Equal(2, gm.currentMenu);
            Drag(400, 100, 0, 5);
            Assert.Equal(1, gm.currentMenu);
        }
    }

    [Fact]
    public void Rows_fit_whole_thumbnails_to_the_window_and_a_row_can_scroll_to_its_last_level()
    {
        // The n thumbnails, the n - 1 gaps between them and a margin on each side have to add up
        // to the full width, so no thumbnail is cut off and no strip is left over.
        foreach (var (w, perLine) in new[] { (1080f, 5), (1920f, 9), (960f, 4) })
        {
            var (n, size) = CategoryHolder.Fit(w);
            Assert.Equal(perLine, n);
            Assert.Equal(w - 2 * CategoryHolder.Margin, n * size + (n - 1) * CategoryHolder.Gap, 2);
        }

        // A 400 × 900 window gives a canvas 960 wide, the third width above, so a line holds 4
        // thumbnails and 12 levels need 3 lines.
        var (host, menu) = Menu(12, 400, 900);
        using (host)
        {
            var row = menu.rows[0];
            Assert.True(row.showMoreBtn.gameObject.activeSelf);
            // The distance far exceeds the strip, so this reaches its end; the last thumbnail's
            // right edge must then lie within the strip's view.
            row.strip.ScrollBy(new System.Numerics.Vector2(-100000, 0));
            host.Step(2);
            var view = row.strip.gameObject.GetComponent<Tessera.Engine.UI.RectTransform>()!.GetCanvasRect();
            var last = row.levels[11].gameObject.GetComponent<Tessera.Engine.UI.RectTransform>()!.GetCanvasRect();
            Assert.InRange(last.xMax, view.x, view.xMax);
            Assert.True(host.StepUntil(() => row.levels[11].holdsPicture, 5));

            // Expanded, the row grows a line at a time to hold every level, from the first one wherever the line was scrolled.
            row.ShowMore();
            host.Step();
            Assert.Equal(0, row.contentParent.anchoredPosition.X);
            Assert.Equal(view.x + CategoryHolder.Margin, row.levels[0].gameObject.GetComponent<Tessera.Engine.UI.RectTransform>()!.GetCanvasRect().x, 1);
            Assert.False(row.levels[11].gameObject.activeSelf); // its line is not reached yet: nothing overlaps the next row
            // Two seconds let the growth finish; only then are the items of the lower lines active
            // and the height equal to FinalHeight.
            host.StepSeconds(2f);
            Assert.All(row.levels, l => Assert.True(l.gameObject.activeSelf));
            Assert.Equal(3, row.lines);
            Assert.Equal(row.FinalHeight, row.holderRect.size.Y, 1);

            // A sideways drag over the open grid scrolls nothing and switches no page.
            int page = menu.gameManager.currentMenu;
            // The drag goes left by 60 a frame for 5 frames, the pace and length that switch pages
            // elsewhere, so an unchanged page shows that the open row keeps the gesture from doing
            // so.
            var first = menu.canvas.CanvasToScreen(row.levels[0].gameObject.GetComponent<Tessera.Engine.UI.RectTransform>()!.GetCanvasRect().center);
            host.Input.Press(first);
            host.Step();
            for (int f = 1; f <= 5; f++)
            {
                host.Input.Move(first + new System.Numerics.Vector2(-60 * f, 0));
                host.Step();
            }
            host.Input.Release();
            host.Step(2);
            Assert.Equal(page, menu.gameManager.currentMenu);
            Assert.Equal(0, row.contentParent.anchoredPosition.X);
        }
    }

    /// <summary>The canvas of a w × h window (the geometric mean of width and height against the reference).</summary>
    private static System.Numerics.Vector2 CanvasOf(int w, int h)
    {
        // For 1280 × 720 the scale is 2/3 and the canvas 1920 × 1080; for 540 × 960 it is 1/2 and
        // the canvas 1080 × 1920.
        float scale = MathF.Sqrt(w / GameDefaults.ReferenceResolution.X * (h / GameDefaults.ReferenceResolution.Y));
        return new(w / scale, h / scale);
    }

    /// <summary>
    /// The 1000 × 900 window has a canvas about 1366 high. The top bar takes 200 × 1366 / 1920 =
    /// 142.3, while the same share of 150 and 300 would be 106.7 and 213.4, so tabs and quick
    /// actions stop at 110 and 220. The last two windows share one canvas and so get the same bars.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 200, 150, 300, false)]
    [InlineData(400, 900, 200, 150, 300, false)]
    [InlineData(1000, 900, 142.3f, 110, 220, false)] // wide, but too narrow for the games beside the tabs
    [InlineData(1024, 768, 130, 110, 220, true)]
    [InlineData(1280, 720, 130, 110, 220, true)]
    [InlineData(1920, 1080, 130, 110, 220, true)]
    public void The_bars_shrink_with_a_short_window_and_a_wide_one_takes_the_games_into_the_tab_bar(int w, int h, float top, float tabs, float quick, bool inBar)
    {
        var canvas = CanvasOf(w, h);
        float left = MiniGamesMenu.GroupWidth(0), right = MiniGamesMenu.GroupWidth(1);
        var bars = MenuBars.For(canvas, left, right, MiniGamesMenu.RowHeight);
        Assert.Equal(top, bars.top, 0.1f);
        Assert.Equal(tabs, bars.tabs, 0.1f);
        Assert.Equal(quick, bars.quick, 0.1f);
        Assert.Equal(inBar, bars.gamesInBar);
        // The pages end above whatever lies at the bottom: just the tab bar when the games are
        // inside it, otherwise the games row on top of the tabs as well.
        Assert.Equal(inBar ? tabs : tabs + MiniGamesMenu.RowHeight, bars.pagesBottom, 0.1f);
        if (inBar)
        {
            // Clear of both groups, each tab at least the narrowest readable one.
            Assert.InRange(bars.tabsFrom, MenuBars.Edge + left, canvas.X);
            Assert.InRange(bars.tabsTo, 0, canvas.X - MenuBars.Edge - right);
            Assert.True(bars.tabsTo - bars.tabsFrom >= 3 * MenuBars.MinTab);
        }
        else Assert.Equal((0f, canvas.X), (bars.tabsFrom, bars.tabsTo));

        // Without a games row the tabs always take the whole bar.
        var plain = MenuBars.For(canvas);
        // Called without group widths and row height, the bars have no games to place, so the
        // pages end directly at the tab bar whatever the window's shape.
        Assert.Equal((0f, canvas.X, false, tabs), (plain.tabsFrom, plain.tabsTo, plain.gamesInBar, plain.pagesBottom));
    }

    /// <summary>The canvas rectangle of a component's object.</summary>
    private static Rect RectOf(Component c) => c.gameObject.GetComponent<Tessera.Engine.UI.RectTransform>()!.GetCanvasRect();

    [Fact]
    public void The_games_row_and_the_quick_actions_follow_the_window_as_it_turns_and_the_tabs_stay_clickable()
    {
        // A picture left off: the quick-actions card shows.
        SaveManager.SetString(GameManager.LastLevelKey, "2_0");
        // Progress 40 leaves the picture unfinished, as the card needs. Both values are saved
        // before Menu builds the screens, so the card is there from the first opening.
        SaveManager.SaveValue(LevelKeys.ProgressKey("2_0"), 40);
        var (host, menu) = Menu(3, 1280, 720);
        using (host)
        {
            var row = MiniGamesMenu.Build(menu, assets);
            // The buttons are collected once and measured again after the resize, so the same
            // objects must be moved and not replaced.
            var buttons = row.gameObject.GetComponentsInChildren<BasicButton>(includeInactive: false).ToList();
            var backdrop = row.gameObject.GetComponent<Tessera.Engine.UI.Image>()!;
            host.Step(2);
            Assert.Equal(4, buttons.Count);
            // Inside the tab bar the games need no strip of their own; the backdrop comes on only
            // when they form a separate row.
            Assert.False(backdrop.enabled);
            var tabs = new[] { menu.dailyToggle, menu.menuToggle, menu.mineToggle }.Select(RectOf).ToList();
            var pages = RectOf(menu.levelsScroll);
            // Canvas heights count from the bottom, so y is the pages' lower edge, and the
            // distance from yMax to the canvas height is the top bar.
            Assert.Equal(110, pages.y, 0.5f); // the pages reach down to the tab bar
            Assert.Equal(130, menu.canvas.size.Y - pages.yMax, 0.5f);
            Assert.True(menu.quickActions.activeSelf);
            // The first row starts below the quick actions. The card inside is 70 lower than that
            // band: MinQuick - 70 here, and 300 - 70 = 230 once upright.
            Assert.Equal(-MenuBars.MinQuick, menu.rows[0].holderRect.anchoredPosition.Y, 0.5f);
            Assert.Equal(MenuBars.MinQuick - 70, RectOf(menu.lastLevelItem).height, 0.5f);
            foreach (var b in buttons.Select(RectOf))
            {
                Assert.InRange(b.y, 0, b.yMax);
                Assert.True(b.yMax <= 110, b.ToString());
                Assert.DoesNotContain(tabs, t => t.Overlaps(b));
            }

            // The row lies over the tab bar: a click on a tab still reaches it.
            var works = menu.canvas.CanvasToScreen(tabs[2].center);
            // A real press at the tab's centre goes through hit testing, so a games row that
            // caught clicks between its buttons would fail here.
            host.Input.Press(works.X, works.Y);
            host.Step();
            host.Input.Release();
            Assert.True(host.StepUntil(() => menu.gameManager.currentMenu == 3, 10));

            // Turned upright: one line in an opaque strip above full-width tabs, the pages ending above it.
            host.Resize(540, 960);
            // The layout follows the new window size during the next steps, without the menu being
            // rebuilt.
            host.Step(2);
            Assert.True(backdrop.enabled);
            Assert.Equal(150 + MiniGamesMenu.RowHeight, RectOf(menu.levelsScroll).y, 0.5f);
            Assert.Equal(1080f / 3, RectOf(menu.dailyToggle).width, 0.5f);
            Assert.Equal(-MenuScreen.QuickHeight, menu.rows[0].holderRect.anchoredPosition.Y, 0.5f);
            Assert.Equal(230, RectOf(menu.lastLevelItem).height, 0.5f);
            var upright = buttons.Select(RectOf).ToList();
            Assert.All(upright, b => Assert.InRange(b.y, 150, 150 + MiniGamesMenu.RowHeight));
            // The gap to the right of the last button must equal the one to the left of the first
            // on the 1080 wide canvas.
            Assert.Equal(1080 - upright[^1].xMax, upright[0].x, 1f); // centred
        }
    }

    [Fact]
    public void The_wheel_scrolls_the_levels_page_all_the_way_down_even_past_the_rows_bars()
    {
        var (host, menu) = Menu(12, 400, 900, categories: 8);
        using (host)
        {
            // A wheel notch carries no position, so a click first puts the pointer in the middle
            // of the page.
            host.Input.Press(200, 450);
            host.Step();
            host.Input.Release();
            host.Step();
            // The rows pass under the resting pointer as the page moves, so at some notches it
            // lies over a row's own scroll area. If that kept the wheel for itself, the page would
            // stop short of its end.
            for (int i = 0; i < 100; i++)
            {
                host.Input.Scroll(-1);
                host.Step();
            }
            Assert.Equal(menu.levelsScroll.ScrollRange().Y, menu.levelsContent.anchoredPosition.Y, 1);
            Assert.True(menu.levelsContent.anchoredPosition.Y > 0);
        }
    }

    /// <summary>
    /// Five is the last count that does not ask and six the first that does.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void A_menu_page_asks_for_notifications_once_more_than_five_levels_were_played(int played, bool asked)
    {
        var (host, menu) = Menu(3);
        using (host)
        {
            // Six keys exceed the catalogue's three levels, which does not matter here: the
            // request depends on the number of played keys. They are set after Menu, so opening
            // the works page is what sees them.
            Played(played);
            menu.gameManager.GoToMine();
            Assert.Equal(asked, EM.Prefs.HasKey(Tessera.Game.Services.NotificationsManager.PermissionKey));
        }
    }
}
