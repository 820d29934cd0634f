namespace Tessera.PictureGen;

/// <summary>Draws one motif onto a canvas; the generator picks colours and small variations.</summary>
public delegate void DrawMotif(Canvas c, Rng r);

public sealed record Motif(string Name, DrawMotif Draw);

/// <summary>A category; its levels grow from <paramref name="BaseSize"/> pixels by eight per fifth of the list.</summary>
public sealed record CategoryDef(int Id, string Name, string Slug, IReadOnlyList<Motif> Motifs, int BaseSize = 32);
