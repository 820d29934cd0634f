/*
 * Compares the committed picture assets with what the generator produces now, then checks them
 * against the catalogue rules without relying on the generator's plan. One test regenerates the
 * catalogue, a sample of pictures and two contact sheets. Another walks the JSON for ids, dates,
 * adverts and a gapless calendar. The last decodes each listed picture and passes it to Check,
 * which yields a text for each broken rule, so a single run reports the problems of many pictures
 * together.
 */
using System.Globalization;
using System.Text.Json;
using StbImageSharp;

namespace Tessera.PictureGen.Tests;

/// <summary>Checks the committed pictures and catalogue: they regenerate identically and follow the picture rules.</summary>
public class CommittedFilesTests
{
    [Fact]
    public void CatalogueAndASampleOfPicturesRegenerateByteForByte()
    {
        var plan = Generator.Plan();
        // The comparison is on raw bytes, so a change in JSON formatting or property order fails
        // as surely as a change in content.
        Assert.Equal(File.ReadAllBytes(Repo.Assets("catalogue.json")), plan.ToJson());

        var all = plan.AllPictures().ToList();
        // Indexes 0, 29, 58 and so on are rendered, which keeps the test quick; the last picture
        // is appended so that the end of the plan is covered as well.
        var sample = all.Where((_, i) => i % 29 == 0).Append(all[^1]).ToList();
        var mismatched = sample
            .Where(p => !File.ReadAllBytes(Repo.Assets(p.TextureReference)).SequenceEqual(p.Render().ToPng()))
            .Select(p => p.TextureReference).ToList();
        Assert.Empty(mismatched);

        var sheets = Generator.ContactSheets(plan).ToList();
        // Each sheet is a name with a function that makes its PNG, so only the first and last are
        // drawn here.
        foreach (var (name, png) in new[] { sheets[0], sheets[^1] })
            Assert.True(File.ReadAllBytes(Repo.Sheet(name)).SequenceEqual(png()), $"contact sheet {name} differs");
    }

    [Fact]
    public void CatalogueListsCategoriesAndEveryDayOfTheCalendar()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Repo.Assets("catalogue.json")));
        var root = doc.RootElement;
        var categories = root.GetProperty("categories").EnumerateArray().ToList();
        Assert.True(categories.Count >= 12, $"{categories.Count} categories");

        var catIds = new HashSet<int>();
        // Shared by the categories and the calendar below, so a picture may be listed once in the
        // whole catalogue.
        var references = new HashSet<string>();
        // Gives 2026-11-23. Each category needs a picture dated on or after that day and one dated
        // before it.
        var newCutoff = new DateOnly(2026, 12, 23).AddDays(-30);
        foreach (var cat in categories)
        {
            int catId = cat.GetProperty("categoryID").GetInt32();
            Assert.InRange(catId, 1, 99);
            Assert.True(catIds.Add(catId), $"category {catId} twice");
            Assert.False(string.IsNullOrWhiteSpace(cat.GetProperty("categoryName").GetString()));

            var levels = cat.GetProperty("levels").EnumerateArray().ToList();
            // Every category holds 20 or more pictures; the long ones of "Masterpieces" are 12.
            bool masterpieces = cat.GetProperty("categoryName").GetString() == "Masterpieces";
            int fewest = masterpieces ? 12 : 20;
            Assert.True(levels.Count >= fewest, $"category {catId} has {levels.Count} levels");
            // Level ids start afresh in each category: 3_7 and 4_7 may both exist, but 3_7 twice
            // may not.
            var levelIds = new HashSet<int>();
            var dates = new List<DateOnly>();
            foreach (var level in levels)
            {
                int id = level.GetProperty("levelID").GetInt32();
                Assert.InRange(id, 0, 99);
                Assert.True(levelIds.Add(id), $"level {catId}_{id} twice");
                Assert.NotEqual(10, $"{catId}_{id}".Length);
                Assert.True(references.Add(level.GetProperty("textureReference").GetString()!));
                var date = DateOnly.ParseExact(level.GetProperty("date").GetString()!, "yyyy-MM-dd", CultureInfo.InvariantCulture);
                // Both ends are allowed, so the latest level date is the day before the 23
                // December from which the cutoff is counted.
                Assert.InRange(date, new DateOnly(2026, 7, 1), new DateOnly(2026, 12, 22));
                dates.Add(date);
            }
            Assert.Contains(dates, d => d >= newCutoff);
            Assert.Contains(dates, d => d < newCutoff);
            // At least one level and at most a third of them carry an advert, rounded down: 20
            // levels allow 1 to 6. For the masterpieces both bounds are 0.
            int ads = levels.Count(l => l.GetProperty("isAd").GetBoolean());
            // The long pictures of the masterpieces wait behind no advert.
            Assert.InRange(ads, masterpieces ? 0 : 1, masterpieces ? 0 : levels.Count / 3);
        }

        var months = root.GetProperty("dailyCalendar").EnumerateArray().ToList();
        // Months must follow one another from October 2026. The expected month moves on once per
        // entry, so a gap, a repeat or a wrong order fails at the first entry out of place.
        var expected = new DateOnly(2026, 10, 1);
        foreach (var month in months)
        {
            Assert.Equal(expected.ToString("yyyy-MM", CultureInfo.InvariantCulture), month.GetProperty("categoryName").GetString());
            Assert.Equal(expected.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), month.GetProperty("date").GetString());
            var days = month.GetProperty("levels").EnumerateArray().ToList();
            // The day count follows the real calendar, leap years included: 28 for February 2027,
            // 31 for the month before.
            Assert.Equal(DateTime.DaysInMonth(expected.Year, expected.Month), days.Count);
            foreach (var day in days) Assert.True(references.Add(day.GetProperty("textureReference").GetString()!));
            expected = expected.AddMonths(1);
        }
        // The value is one month past the last entry, so it proves that the calendar ends with
        // December 2027, after 15 months.
        Assert.Equal(new DateOnly(2028, 1, 1), expected);
    }

    [Fact]
    public void EveryListedPictureIsAValidLevelPicture()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Repo.Assets("catalogue.json")));
        var root = doc.RootElement;
        var category = root.GetProperty("categories").EnumerateArray()
            .SelectMany(c => c.GetProperty("levels").EnumerateArray())
            .Select(l => (reference: l.GetProperty("textureReference").GetString()!, daily: false));
        // Single throws when the named category is missing or occurs twice, so renaming it in the
        // catalogue breaks this test and does not silently apply the ordinary limits.
        var detailed = root.GetProperty("categories").EnumerateArray().Single(c => c.GetProperty("categoryName").GetString() == "Detailed")
            .GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("textureReference").GetString()!).ToHashSet();
        var masterpieces = root.GetProperty("categories").EnumerateArray().Single(c => c.GetProperty("categoryName").GetString() == "Masterpieces")
            .GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("textureReference").GetString()!).ToHashSet();
        var daily = root.GetProperty("dailyCalendar").EnumerateArray()
            .SelectMany(m => m.GetProperty("levels").EnumerateArray())
            .Select(l => (reference: l.GetProperty("textureReference").GetString()!, daily: true));

        var problems = new List<string>();
        long totalBytes = 0;
        foreach (var (reference, isDaily) in category.Concat(daily))
        {
            string path = Repo.Assets(reference);
            // A missing file is recorded and skipped, so the remaining pictures are still checked.
            if (!File.Exists(path)) { problems.Add($"{reference}: missing"); continue; }
            byte[] bytes = File.ReadAllBytes(path);
            totalBytes += bytes.Length;
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            bool large = detailed.Contains(reference), huge = masterpieces.Contains(reference);
            // The daily case is tested first, then masterpieces, then detailed; other pictures get
            // the last set of limits. Each tuple holds the side range and then the colour range.
            var (minSide, maxSide, minColours, maxColours) = isDaily ? (16, 64, 4, 32) : huge ? (160, 256, 4, 40) : large ? (96, 128, 20, 40) : (16, 128, 4, 32);
            foreach (string p in Check(image, minSide, maxSide, minColours, maxColours))
                problems.Add($"{reference}: {p}");
        }
        Assert.Empty(problems);
        Assert.True(totalBytes < 20_000_000, $"{totalBytes} bytes of pictures");
    }

    private static IEnumerable<string> Check(ImageResult image, int minSide, int maxSide, int minColours, int maxColours)
    {
        int w = image.Width, h = image.Height;
        // The minimum applies to the longer side only, while each side must be at least 16 and at
        // most the maximum. With limits 96 and 128, 100x40 passes, but 90x40 and 130x100 fail.
        if (Math.Max(w, h) < minSide || w < 16 || h < 16 || w > maxSide || h > maxSide) yield return $"size {w}x{h}";
        var colours = new HashSet<int>();
        // The bounds start inside out, so the first opaque pixel sets all four. If there is none,
        // maxX and maxY stay -1 and the edge checks are skipped; the colour count then reports the
        // picture.
        int minX = w, minY = h, maxX = -1, maxY = -1;
        for (int i = 0; i < w * h; i++)
        {
            byte a = image.Data[4 * i + 3];
            // Pixels must be fully opaque or fully transparent. The first other value ends the
            // check, since the colours and bounds gathered so far would be incomplete.
            if (a != 0 && a != 255) { yield return $"alpha {a}"; yield break; }
            if (a == 0) continue;
            // Packs red, green and blue into one int so the set counts distinct colours: 255, 128,
            // 0 becomes 0xFF8000. Transparent pixels were skipped above and add no colour.
            colours.Add(image.Data[4 * i] << 16 | image.Data[4 * i + 1] << 8 | image.Data[4 * i + 2]);
            // Pixels are stored row by row: in a picture 20 wide, index 45 is x 5, y 2.
            int x = i % w, y = i / w;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        if (colours.Count < minColours || colours.Count > maxColours) yield return $"{colours.Count} colours";
        double min = PaletteRules.MinPairDistance(colours.ToList());
        if (min < PaletteRules.MinDeltaE) yield return $"colours {min:F1} apart";
        // The motif reaches the picture's edges on both axes unless the side was padded up to 16.
        if (maxX >= 0 && w > 16 && (minX > 0 || maxX < w - 1)) yield return "motif does not fill the width";
        // Each axis is judged alone, so a picture 16 high may have empty rows and must still fill
        // its width if that is over 16.
        if (maxX >= 0 && h > 16 && (minY > 0 || maxY < h - 1)) yield return "motif does not fill the height";
    }
}
