using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tessera.PictureGen;

/// <summary>One picture to draw: where it goes, which motif, at what size and with which seed.</summary>
public sealed record PicturePlan(string TextureReference, Motif Motif, int Size, ulong Seed)
{
    public Picture Render()
    {
        var canvas = new Canvas(Size);
        Motif.Draw(canvas, new Rng(Seed));
        return Picture.FromCanvas(canvas);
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

    private static readonly int[] DailySizes = { 28, 32, 36, 40, 44, 48 };

    public static CataloguePlan Plan(ulong seed = DefaultSeed)
    {
        var categories = new List<CategoryPlan>();
        foreach (var def in Catalogue.Categories)
        {
            var rng = Rng.From("category", seed, def.Id);
            int n = def.Motifs.Count;
            var adSlots = new SortedSet<int>();
            while (adSlots.Count < 2) adSlots.Add(rng.Range(3, n - 2));
            int span = LastPublished.DayNumber - FirstPublished.DayNumber;
            var levels = new List<LevelPlan>();
            int lastDay = -1;
            for (int i = 0; i < n; i++)
            {
                int size = def.BaseSize + 8 * (i * 5 / n);
                int day = (int)Math.Round((double)i / (n - 1) * span) - rng.Range(0, 6);
                day = Math.Clamp(Math.Max(day, lastDay), 0, span);
                lastDay = day;
                string date = FirstPublished.AddDays(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                var pic = new PicturePlan(
                    $"levels/{def.Slug}/{i + 1:00}.png", def.Motifs[i], size, rng.NextULong());
                // Level IDs count from 0: a new player starts level 0 of the first category.
                levels.Add(new LevelPlan(i, pic, date, adSlots.Contains(i)));
            }
            categories.Add(new CategoryPlan(def, levels));
        }

        var months = new List<MonthPlan>();
        var pool = Catalogue.Categories.SelectMany(c => c.Motifs).ToList();
        for (var m = new DateOnly(FirstDaily.Year, FirstDaily.Month, 1); m <= LastDaily; m = m.AddMonths(1))
        {
            string key = m.ToString("yyyy-MM", CultureInfo.InvariantCulture);
            var rng = Rng.From("daily", seed, key);
            int days = DateTime.DaysInMonth(m.Year, m.Month);
            var order = pool.Where(p => Catalogue.InSeason(p.Name, m.Month)).ToList();
            rng.Shuffle(order);
            var chosen = new Motif[days];
            foreach (var (date, name) in Catalogue.DailyFeasts)
                if (date.Year == m.Year && date.Month == m.Month)
                {
                    var motif = pool.First(p => p.Name == name);
                    chosen[date.Day - 1] = motif;
                    order.Remove(motif);
                }
            int next = 0;
            var dayPlans = new List<PicturePlan>();
            for (int d = 0; d < days; d++)
            {
                var motif = chosen[d] ?? order[next++ % order.Count];
                int size = rng.Pick(DailySizes);
                dayPlans.Add(new PicturePlan($"daily/{key}/{d + 1:00}.png", motif, size, rng.NextULong()));
            }
            months.Add(new MonthPlan(key, m.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), dayPlans));
        }
        return new CataloguePlan(categories, months);
    }

    /// <summary>Contact sheets: one per category and one per month of daily pictures.</summary>
    public static IEnumerable<(string name, Func<byte[]> png)> ContactSheets(CataloguePlan plan)
    {
        foreach (var cat in plan.Categories)
            yield return ($"{cat.Def.Id:00}-{cat.Def.Slug}.png",
                () => ContactSheet(cat.Levels.Select(l => l.Picture.Render()).ToList(), 4, 6));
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
        foreach (var pic in plan.AllPictures())
        {
            string path = Path.Combine(assets, pic.TextureReference.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var picture = pic.Render();
            var problems = picture.Problems();
            if (problems.Count > 0)
                throw new InvalidOperationException($"{pic.TextureReference} ({pic.Motif.Name}): {string.Join("; ", problems)}");
            File.WriteAllBytes(path, picture.ToPng());
            count++;
        }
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
