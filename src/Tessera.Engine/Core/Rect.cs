/*
 * Stores a rectangle as corner and size and derives its edges, centre and hit tests from them.
 */
using System.Globalization;
using System.Numerics;

namespace Tessera.Engine.Core;

/// <summary>An axis-aligned rectangle: (x, y) is the minimum corner.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>
    /// Turns two corners into corner and size: MinMax(1, 2, 4, 6) gives width 3 and height 4.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(xMax, yMax);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>Inclusive of the minimum edges, exclusive of the maximum ones.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < xMax && p.Y >= y && p.Y < yMax;

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge, such as x 0 to 2 and x 2 to 4, do
    /// not overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.xMax > x && o.x < xMax && o.yMax > y && o.y < yMax;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})");
}
