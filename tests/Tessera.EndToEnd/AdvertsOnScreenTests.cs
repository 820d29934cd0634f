namespace Tessera.EndToEnd;

/// <summary>The advert bubble in the real window: tapped, its rewarded advert watched to the end and closed, its power-ups granted.</summary>
public sealed partial class PaintingOnScreenTests
{
    private static readonly (byte r, byte g, byte b) BubbleYellow = (255, 219, 89), AdCard = (242, 199, 82);
    // The close button of the full-window advert, and the bucket's stock badge in the power-up strip.
    private const int CloseX0 = 170, CloseY0 = 757, CloseX1 = 370, CloseY1 = 817;
    private const int BadgeX0 = 272, BadgeY0 = 718, BadgeX1 = 310, BadgeY1 = 754;

    private static int Differing(Screenshot a, Screenshot b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int xx = x0; xx < x1; xx++)
                if (a.At(xx, y) != b.At(xx, y)) n++;
        return n;
    }

    [Fact]
    public void The_advert_bubble_plays_a_rewarded_advert_with_a_countdown_and_grants_its_buckets()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The bubble due two seconds into the level, always offering the bucket.
        File.WriteAllText(Path.Combine(data, "remote-config.json"),
            "{\"AdPOWWait_0\": 2, \"AdPOWChance_0\": 0, \"AdPOWChance_1\": 0, \"AdPOWChance_2\": 1}");
        using var w = new Window(x.Screen.Display, data, Path.Combine(dir, "shots"));
        var before = w.WaitFor(s => s.Box(BubbleYellow, 380, 450, 540, 850, 6) is { } b && b.x1 - b.x0 > 60, "the advert bubble");
        var bubble = before.Box(BubbleYellow, 380, 450, 540, 850, 6)!.Value;

        w.Click((bubble.x0 + bubble.x1) / 2, (bubble.y0 + bubble.y1) / 2);
        var playing = w.WaitFor(s => s.Count(AdCard, 0, 0, 540, 960, 6) > 50000, "the rewarded advert");
        Assert.True(playing.Count(Accent, CloseX0, CloseY0, CloseX1, CloseY1, 6) < 100, "the close button shown during the countdown\n" + w.Log);
        w.WaitFor(s => s.Count(Accent, CloseX0, CloseY0, CloseX1, CloseY1, 6) > 5000, "the close button once the countdown is over");

        w.Click((CloseX0 + CloseX1) / 2, (CloseY0 + CloseY1) / 2);
        w.WaitFor(s => s.Count(AdCard, 0, 0, 540, 960, 6) < 1000, "the advert closed");
        Thread.Sleep(2000);
        var after = w.Shot();
        Assert.True(Differing(before, after, BadgeX0, BadgeY0, BadgeX1, BadgeY1) > 20, "the bucket's stock badge unchanged\n" + w.Log);
        string log = File.ReadAllText(Path.Combine(data, "ads.jsonl"));
        Assert.Contains("\"action\":\"reward\",\"format\":\"rewarded\",\"placement\":\"POW_2\"", log);
    }
}
