using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Game.Painting;

/// <summary>
/// Level of detail for the cells: below a few pixels per cell the rounded squares alias into
/// speckles, so the cells are drawn as plain touching squares until the camera comes closer.
/// </summary>
public sealed class CellDetail : MonoBehaviour
{
    /// <summary>Screen pixels per cell below which cells are drawn plain.</summary>
    public const float PlainBelowPixels = 12f;
    private static readonly Vector2 Rounded = new(0.94f, 0.94f), Plain = Vector2.One;

    public PaintManager paintManager = null!;
    public Camera view = null!;
    private bool? plain;

    protected override void Start() => paintManager.BoardBuilt += () => Apply(plain ?? false);

    protected override void LateUpdate()
    {
        bool wantPlain = view.pixelsPerUnit < PlainBelowPixels;
        if (wantPlain != plain) Apply(wantPlain);
    }

    private void Apply(bool toPlain)
    {
        plain = toPlain;
        var sprite = toPlain ? null : BoardSprites.Cell;
        var size = toPlain ? Plain : Rounded;
        foreach (var cell in paintManager.gridDictionary.Values)
        {
            cell.backgroundSpriteRenderer.sprite = sprite;
            cell.backgroundSpriteRenderer.size = size;
            cell.frame.sprite = sprite;
            cell.frame.size = size;
        }
    }
}
