using Tessera.PictureGen.Motifs;

namespace Tessera.PictureGen;

/// <summary>Draws one motif onto a canvas; the generator picks colours and small variations.</summary>
public delegate void DrawMotif(Canvas c, Rng r);

/// <summary>
/// A drawing. <paramref name="Of"/> names the subject when this is a variant of another motif (a scene
/// around it), so that season and feast rules and "one subject a month" see through the variant.
/// </summary>
public sealed record Motif(string Name, DrawMotif Draw, string? Of = null)
{
    public string Subject => Of ?? Name;

    /// <summary>The drawing to put in a scene when the motif's own one brings a background of its own.</summary>
    public DrawMotif? Bare { get; init; }

    /// <summary>The smallest side at which the drawing still reads.</summary>
    public int MinSize { get; init; }

    /// <summary>This motif in a scene; <paramref name="variant"/> picks its pose.</summary>
    public Motif In(Backdrop backdrop, int variant) =>
        new($"{Name} ({backdrop.Name})", (c, r) => Scenes.Draw(c, r, this, backdrop, variant), Name);
}

/// <summary>
/// A category in menu order. Level sizes grow evenly from <paramref name="BaseSize"/> to
/// <paramref name="TopSize"/> along the list; <paramref name="Setting"/> is null for full-frame motifs
/// that are never put in a scene.
/// </summary>
/// <summary>A category of the catalogue; <paramref name="AdLocks"/> of its levels open after a rewarded advert.</summary>
public sealed record CategoryDef(int Id, string Name, string Slug, IReadOnlyList<Motif> Motifs,
    int BaseSize, int TopSize, Setting? Setting, int MaxColours = PaletteRules.RegularMaxColors, int AdLocks = 3)
{
    public int SizeOf(int index) =>
        Motifs.Count < 2 ? BaseSize : (int)Math.Round((BaseSize + (TopSize - BaseSize) * (double)index / (Motifs.Count - 1)) / 4) * 4;
}
