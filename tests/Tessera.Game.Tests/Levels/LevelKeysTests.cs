/*
 * Pins the text form of level keys, the length rule that separates day keys from category keys,
 * and how a stored played list is split, stripped of spaces and freed of duplicates.
 */
using Tessera.Game.Levels;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Levels;

public class LevelKeysTests
{
    [Fact]
    public void KeysAreBuiltAndToldApartByLength()
    {
        Assert.Equal("3_17", LevelKeys.CategoryKey(3, 17));
        Assert.Equal("2024_03_07", LevelKeys.DailyKey(2024, 3, 7));
        Assert.Equal("2024-03", LevelKeys.MonthKey(2024, 3));
        Assert.True(LevelKeys.IsDailyKey(LevelKeys.DailyKey(2024, 3, 7)));
        // "9999_9999" has nine characters, one fewer than "2024_03_07".
        Assert.False(LevelKeys.IsDailyKey(LevelKeys.CategoryKey(9999, 9999)));
        // "12345_1234" reaches ten characters and therefore counts as a day.
        Assert.True(LevelKeys.IsDailyKey(LevelKeys.CategoryKey(12345, 1234)));
    }

    [Theory]
    [InlineData(null, new[] { "" })]
    [InlineData("", new[] { "" })]
    [InlineData("1_0, ", new[] { "1_0", "" })]
    [InlineData(" 2_3 ,1_0,2_3, 1_0 ", new[] { "2_3", "1_0" })]
    [InlineData("2024_03_07, 1_ 4", new[] { "2024_03_07", "1_4" })]
    public void PlayedListReading(string? stored, string[] expected) =>
        Assert.Equal(expected, PlayedList.Parse(stored));
}
