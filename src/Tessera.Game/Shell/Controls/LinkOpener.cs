using System.Text.RegularExpressions;
using Tessera.Engine.Core;

namespace Tessera.Game.Shell;

/// <summary>Opens the links embedded in a rich text (&lt;link="…"&gt;…&lt;/link&gt;).</summary>
public sealed class LinkOpener : MonoBehaviour
{
    private static readonly Regex linkTag = new("<link=\"?([^\">]+)\"?>(.*?)</link>", RegexOptions.Singleline);

    public string linkText = "";

    /// <summary>The link targets in the text, in order.</summary>
    private IReadOnlyList<string> Links() => linkTag.Matches(linkText).Select(m => m.Groups[1].Value).ToList();

    /// <summary>Opens the <paramref name="index"/>-th link (the one under the pointer); false when there is none.</summary>
    public bool OpenLink(int index)
    {
        var links = Links();
        return index >= 0 && index < links.Count && Application.OpenURL(links[index]);
    }
}
