/*
 * Tests the colour arithmetic in ColorMath and the palette clean-up in PaletteRules. Distances and
 * Lab conversions are checked against known values first, since Enforce is then judged by the
 * distances between the colours it leaves. Enforce rewrites the pixel array it is given, so the
 * tests inspect that same array afterwards.
 */
namespace Tessera.PictureGen.Tests;

public class PaletteRulesTests
{
    [Theory]
    [InlineData(0x000000, 0xFFFFFF, 100.0)]
    [InlineData(0xFF0000, 0xFF0000, 0.0)]
    [InlineData(0xFF0000, 0x000000, 117.34)]   // L*a*b* of sRGB red is (53.24, 80.09, 67.20)
    [InlineData(0x808080, 0x7F7F7F, 0.42)]
    public void DistanceMatchesReferenceLabValues(int a, int b, double expected)
    {
        // Compared to one decimal. Against black the distance is the length of the Lab vector: the
        // root of 53.24² + 80.09² + 67.20² is about 117.3.
        Assert.Equal(expected, ColorMath.DeltaE(a, b), 1);
    }

    [Theory]
    [InlineData(0xFF0000)]
    [InlineData(0x1E88E5)]
    [InlineData(0xFBFAF5)]
    [InlineData(0x2A1E22)]
    public void LabRoundTripReturnsTheColour(int colour)
    {
        var (l, a, b) = ColorMath.ToLab(colour);
        Assert.Equal(colour, ColorMath.FromLab(l, a, b));
    }

    public static TheoryData<string, int[]> Palettes => new()
    {
        { "near twins", new[] { 0xE53935, 0xE23A38, 0x1E88E5, 0xFFFFFF } },
        { "shades of one green", new[] { 0x4CAF50, 0x48AA4C, 0x52B456, 0x44A548, 0x2E7D32 } },
        { "greys a step apart", Enumerable.Range(0, 12).Select(i => ColorMath.Rgb(100 + i * 4, 100 + i * 4, 100 + i * 4)).ToArray() },
        { "forty hues", Enumerable.Range(0, 40).Select(i => ColorMath.Rgb(i * 6, 255 - i * 6, (i * 37) % 256)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Palettes))]
    public void EnforcedColoursAreFarApartAndEmptyPixelsStayEmpty(string name, int[] palette)
    {
        // The first colour covers most pixels; every tenth pixel is empty.
        var pixels = new int[400];
        // Of 400 pixels 40 are empty, 240 get the first colour outright and 120 step through the
        // palette: pixel 9 takes entry 3, wrapped to the palette's length.
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = i % 10 == 0 ? -1 : i % 3 == 0 ? palette[i / 3 % palette.Length] : palette[0];

        PaletteRules.Enforce(pixels);

        var colours = pixels.Where(p => p >= 0).Distinct().ToList();
        Assert.True(PaletteRules.MinPairDistance(colours) >= PaletteRules.MinDeltaE, name);
        Assert.InRange(colours.Count, 1, PaletteRules.RegularMaxColors);
        // The dominant colour must survive unchanged; close colours give way to it.
        Assert.Contains(palette[0], colours);
        // Pixels may neither become empty nor be filled in.
        for (int i = 0; i < pixels.Length; i++) Assert.Equal(i % 10 == 0, pixels[i] < 0);
    }

    [Fact]
    public void ColoursAlreadyFarApartAreLeftAlone()
    {
        var palette = new[] { 0x000000, 0xFFFFFF, 0xE53935, 0x1E88E5, 0xFDD835, 0x43A047 };
        var pixels = Enumerable.Range(0, 60).Select(i => palette[i % palette.Length]).ToArray();
        // The copy is needed because Enforce works in place; comparing the array with itself would
        // prove nothing.
        var before = (int[])pixels.Clone();
        PaletteRules.Enforce(pixels);
        Assert.Equal(before, pixels);
    }
}
