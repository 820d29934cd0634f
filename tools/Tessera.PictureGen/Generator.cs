using System.Globalization;
using System.Text;
using System.Text.Json;
using Tessera.PictureGen.Motifs;

namespace Tessera.PictureGen;

/// <summary>One picture to draw: where it goes, which motif, at what size and with which seed.</summary>
public sealed record PicturePlan(string TextureReference, Motif Motif, int Size, ulong Seed,
    int MaxColours = PaletteRules.RegularMaxColors)
{
    public Picture Render()
    {
        var canvas = new Canvas(Size);
        Motif.Draw(canvas, new Rng(Seed));
        return Picture.FromCanvas(canvas, MaxColours);
    }
}

public sealed record LevelPlan(int LevelId, PicturePlan Picture, string Date, bool IsAd);

public sealed record CategoryPlan(CategoryDef Def, IReadOnlyList<LevelPlan> Levels);

public sealed record MonthPlan(string Key, string Date, IReadOnlyList<PicturePlan> Days);

public sealed record CataloguePlan(IReadOnlyList<CategoryPlan> Categories, IReadOnlyList<MonthPlan> Months)
{
    public IEnumerable<PicturePlan> AllPictures() =>
        Categories.SelectMany(c => c.Levels.Select(l => l.Picture)).Concat(Months.SelectMany(m => m.Days));

    /// <summary>The catalogue file: UTF-8, two-space indent, "\n" line ends, fixed key order.</summary>
    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteStartArray("categories");
            foreach (var cat in Categories)
            {
                w.WriteStartObject();
                w.WriteString("categoryName", cat.Def.Name);
                w.WriteNumber("categoryID", cat.Def.Id);
                w.WriteStartArray("levels");
                foreach (var level in cat.Levels)
                {
                    w.WriteStartObject();
                    w.WriteNumber("levelID", level.LevelId);
                    w.WriteString("textureReference", level.Picture.TextureReference);
                    w.WriteString("date", level.Date);
                    w.WriteBoolean("isAd", level.IsAd);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("dailyCalendar");
            foreach (var month in Months)
            {
                w.WriteStartObject();
                w.WriteString("categoryName", month.Key);
                w.WriteString("date", month.Date);
                w.WriteStartArray("levels");
                foreach (var day in month.Days)
                {
                    w.WriteStartObject();
                    w.WriteString("textureReference", day.TextureReference);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}

public static class Generator
{
    public const ulong DefaultSeed = 20261223;

    public static readonly DateOnly FirstDaily = new(2026, 10, 1);
    public static readonly DateOnly LastDaily = new(2027, 12, 31);

    // Publication dates run from the first of July to a day before the reference "today",
    // the last levels of every category inside the thirty days that count as new.
    public static readonly DateOnly FirstPublished = new(2026, 7, 1);
    public static readonly DateOnly LastPublished = new(2026, 12, 22);

    private static readonly int[] DailySizes = { 40, 44, 48, 52, 56, 60, 64 };
    // Generated pictures may draw their outline one pixel past the canvas, so they stay below 64.
    private static readonly int[] DailyPatternSizes = { 32, 36, 40, 44, 48, 54, 60 };

    /// <summary>How many daily pictures a month takes from the endless generated families.</summary>
    private const int GeneratedPerMonth = 11;

    /// <summary>How often one subject may come back in the calendar, each time in another scene.</summary>
    private const int MaxDailyScenes = 3;

    public static CataloguePlan Plan(ulong seed = DefaultSeed)
    {
        var categories = new List<CategoryPlan>();
        foreach (var def in Catalogue.Categories)
        {
            var rng = Rng.From("category", seed, def.Id);
            int n = def.Motifs.Count;
            var adSlots = new SortedSet<int>();
            while (adSlots.Count < def.AdLocks) adSlots.Add(rng.Range(3, n - 2));
            int span = LastPublished.DayNumber - FirstPublished.DayNumber;
            var levels = new List<LevelPlan>();
            int lastDay = -1;
            for (int i = 0; i < n; i++)
            {
                int day = (int)Math.Round((double)i / (n - 1) * span) - rng.Range(0, 6);
                day = Math.Clamp(Math.Max(day, lastDay), 0, span);
                lastDay = day;
                string date = FirstPublished.AddDays(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                var pic = new PicturePlan(
                    $"levels/{def.Slug}/{i + 1:00}.png", def.Motifs[i], def.SizeOf(i), rng.NextULong(), def.MaxColours);
                // Level IDs count from 0: a new player starts level 0 of the first category.
                levels.Add(new LevelPlan(i, pic, date, adSlots.Contains(i)));
            }
            categories.Add(new CategoryPlan(def, levels));
        }
        return new CataloguePlan(categories, PlanDaily(seed));
    }

    /// <summary>
    /// The daily calendar. Every day gets a picture of its own: a subject from an object category in a
    /// scene it has not been shown in before (the backdrops follow the season), or a fresh member of a
    /// generated family (landscapes, mandalas, windows and mosaics, planets). A subject appears at most
    /// once a month, seasonal subjects only in their months, and feast days get their subject.
    /// </summary>
    private static List<MonthPlan> PlanDaily(ulong seed)
    {
        var shown = new HashSet<(string subject, string backdrop)>();
        foreach (var m in Catalogue.Categories.SelectMany(c => c.Motifs))
            if (m.Of != null) shown.Add((m.Of, m.Name));
        var subjects = Catalogue.Categories.Where(c => c.Setting != null)
            .SelectMany(c => c.Motifs.Where(m => m.Of == null).Select(m => (motif: m, setting: c.Setting!.Value)))
            .ToList();
        var families = Catalogue.GeneratedFamilies;
        var dailyScenes = new Dictionary<string, int>();
        var nextOfFamily = new int[families.Count];

        // A feast day may fall back on a backdrop of another season; other days keep to their own.
        Motif? SceneFor(Motif m, Setting setting, int month, bool anySeason = false)
        {
            // Start the season's list at a different place for each subject and day, so that one
            // backdrop does not take over a month.
            var season = Scenes.For(setting, month, m.Name);
            int start = Scenes.HasOwnBackdrops(m.Name) ? 0 : (int)(Rng.From(m.Name, month, shown.Count).NextULong() % (ulong)season.Count);
            var backdrops = season.Skip(start).Concat(season.Take(start));
            if (anySeason) backdrops = backdrops.Concat(Enumerable.Range(1, 12).SelectMany(k => Scenes.For(setting, k))).Distinct();
            foreach (var b in backdrops)
            {
                var scene = m.In(b, shown.Count(s => s.subject == m.Name) + 1);
                if (shown.Add((m.Name, scene.Name))) return scene;
            }
            return null;
        }

        var months = new List<MonthPlan>();
        for (var m = new DateOnly(FirstDaily.Year, FirstDaily.Month, 1); m <= LastDaily; m = m.AddMonths(1))
        {
            string key = m.ToString("yyyy-MM", CultureInfo.InvariantCulture);
            var rng = Rng.From("daily", seed, key);
            int days = DateTime.DaysInMonth(m.Year, m.Month);
            var chosen = new Motif?[days];
            var taken = new HashSet<string>();
            foreach (var (date, name) in Catalogue.DailyFeasts)
                if (date.Year == m.Year && date.Month == m.Month)
                {
                    var (motif, setting) = subjects.First(s => s.motif.Name == name);
                    chosen[date.Day - 1] = SceneFor(motif, setting, m.Month, anySeason: true)
                        ?? throw new InvalidOperationException($"no scene left for {name} on {date}");
                    taken.Add(name);
                }

            // Generated pictures on a fixed share of the days, spread by the shuffle.
            var free = Enumerable.Range(0, days).Where(d => chosen[d] == null).ToList();
            rng.Shuffle(free);
            for (int k = 0; k < GeneratedPerMonth && k < free.Count; k++)
            {
                int f = (k + m.Month) % families.Count;
                var made = families[f](nextOfFamily[f]++);
                chosen[free[k]] = made;
                taken.Add(made.Subject);
            }

            var order = subjects.Where(s => Catalogue.InSeason(s.motif.Name, m.Month) && !taken.Contains(s.motif.Name)).ToList();
            rng.Shuffle(order);
            int next = 0;
            foreach (int d in free.Skip(GeneratedPerMonth))
            {
                Motif? pick = null;
                while (pick == null && next < order.Count)
                {
                    var (motif, setting) = order[next++];
                    if (dailyScenes.GetValueOrDefault(motif.Name) >= MaxDailyScenes) continue;
                    pick = SceneFor(motif, setting, m.Month);
                    if (pick != null) dailyScenes[motif.Name] = dailyScenes.GetValueOrDefault(motif.Name) + 1;
                }
                if (pick == null)
                {
                    int f = d % families.Count;
                    do pick = families[f](nextOfFamily[f]++);
                    while (taken.Contains(pick.Subject));
                }
                taken.Add(pick.Subject);
                chosen[d] = pick;
            }

            var dayPlans = new List<PicturePlan>();
            for (int d = 0; d < days; d++)
            {
                var motif = chosen[d]!;
                var sizes = (motif.Of == null ? DailyPatternSizes : DailySizes).Where(z => z >= motif.MinSize).ToList();
                int size = rng.Pick(sizes);
                dayPlans.Add(new PicturePlan($"daily/{key}/{d + 1:00}.png", motif, size, rng.NextULong()));
            }
            months.Add(new MonthPlan(key, m.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), dayPlans));
        }
        return months;
    }

    /// <summary>Contact sheets: one per category and one per month of daily pictures.</summary>
    public static IEnumerable<(string name, Func<byte[]> png)> ContactSheets(CataloguePlan plan)
    {
        foreach (var cat in plan.Categories)
            yield return ($"{cat.Def.Id:00}-{cat.Def.Slug}.png",
                () => ContactSheet(cat.Levels.Select(l => l.Picture.Render()).ToList(), cat.Levels.Max(l => l.Picture.Size) > 96 ? 2 : 3, 5));
        foreach (var month in plan.Months)
            yield return ($"daily-{month.Key}.png",
                () => ContactSheet(month.Days.Select(d => d.Render()).ToList(), 3, 7));
    }

    /// <summary>Pictures in a grid, scaled up by nearest neighbour over a checkerboard that shows empty pixels.</summary>
    public static byte[] ContactSheet(IReadOnlyList<Picture> pictures, int scale, int columns)
    {
        const int gap = 8;
        int cellW = pictures.Max(p => p.Width) * scale, cellH = pictures.Max(p => p.Height) * scale;
        int cols = Math.Min(columns, pictures.Count), rows = (pictures.Count + cols - 1) / cols;
        int w = gap + cols * (cellW + gap), h = gap + rows * (cellH + gap);
        var rgba = new byte[w * h * 4];
        void Put(int x, int y, int c)
        {
            int i = 4 * (y * w + x);
            rgba[i] = (byte)ColorMath.R(c); rgba[i + 1] = (byte)ColorMath.G(c); rgba[i + 2] = (byte)ColorMath.B(c);
            rgba[i + 3] = 255;
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) Put(x, y, 0x5A5F6B);
        for (int k = 0; k < pictures.Count; k++)
        {
            var p = pictures[k];
            int ox = gap + (k % cols) * (cellW + gap), oy = gap + (k / cols) * (cellH + gap);
            for (int y = 0; y < cellH; y++)
                for (int x = 0; x < cellW; x++)
                    Put(ox + x, oy + y, ((x / 8 + y / 8) & 1) == 0 ? 0xE4E4E4 : 0xC8C8C8);
            int px0 = ox + (cellW - p.Width * scale) / 2, py0 = oy + (cellH - p.Height * scale) / 2;
            for (int y = 0; y < p.Height * scale; y++)
                for (int x = 0; x < p.Width * scale; x++)
                {
                    int c = p.Pixels[(y / scale) * p.Width + x / scale];
                    if (c >= 0) Put(px0 + x, py0 + y, c);
                }
        }
        return Picture.EncodePng(rgba, w, h);
    }

    /// <summary>Writes pictures and catalogue under assets/ and the contact sheets beside the tool.</summary>
    public static void WriteAll(CataloguePlan plan, string repoRoot, TextWriter log)
    {
        string assets = Path.Combine(repoRoot, "assets");
        foreach (string dir in new[] { "levels", "daily" })
        {
            string full = Path.Combine(assets, dir);
            if (Directory.Exists(full)) Directory.Delete(full, true);
        }
        int count = 0;
        var problems = new List<string>();
        foreach (var pic in plan.AllPictures())
        {
            string path = Path.Combine(assets, pic.TextureReference.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var picture = pic.Render();
            var found = picture.Problems(pic.MaxColours);
            if (found.Count > 0) problems.Add($"{pic.TextureReference} ({pic.Motif.Name}): {string.Join("; ", found)}");
            else File.WriteAllBytes(path, picture.ToPng());
            count++;
        }
        if (problems.Count > 0) throw new InvalidOperationException(string.Join("\n", problems));
        File.WriteAllBytes(Path.Combine(assets, "catalogue.json"), plan.ToJson());
        log.WriteLine($"wrote {count} pictures and catalogue.json");

        string sheets = Path.Combine(repoRoot, "tools", "Tessera.PictureGen", "contact-sheets");
        if (Directory.Exists(sheets)) Directory.Delete(sheets, true);
        Directory.CreateDirectory(sheets);
        foreach (var (name, png) in ContactSheets(plan))
            File.WriteAllBytes(Path.Combine(sheets, name), png());
        log.WriteLine("wrote contact sheets");
    }

    /// <summary>The folder holding Tessera.sln, searched upwards from a start folder.</summary>
    public static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) return dir.FullName;
        return null;
    }
}
