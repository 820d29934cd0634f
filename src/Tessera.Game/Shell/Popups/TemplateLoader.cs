using Tessera.Engine.Core;

namespace Tessera.Game.Shell;

/// <summary>A loaded template; released by whoever recorded it.</summary>
public sealed class TemplateHandle
{
    internal TemplateHandle(string address, Template? template)
    {
        this.address = address;
        this.template = template;
    }

    public string address { get; }
    public Template? template { get; }
    public bool released { get; internal set; }
}

/// <summary>Loads popup and alert templates by address ("UI/Popups/Win-Popup.prefab").</summary>
public interface ITemplateLoader
{
    /// <summary>Calls back once, on a later frame, with the handle (its template null when the address is unknown).</summary>
    void Load(string address, Action<TemplateHandle> done);
    void Release(TemplateHandle handle);
}

/// <summary>Templates registered in code by address; a load completes on the next frame.</summary>
public sealed class TemplateRegistry : ITemplateLoader
{
    public const string Extension = ".prefab";
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public int loads { get; private set; }
    public int releases { get; private set; }

    public void Register(string address, Template template) => templates[address] = template;

    public bool Contains(string address) => templates.ContainsKey(address);

    /// <summary>Every registered address.</summary>
    public IEnumerable<string> Addresses => templates.Keys;

    public void Load(string address, Action<TemplateHandle> done)
    {
        loads++;
        var handle = new TemplateHandle(address, templates.GetValueOrDefault(address));
        MainThread.Post(() => done(handle));
    }

    public void Release(TemplateHandle handle)
    {
        if (handle.released) return;
        handle.released = true;
        releases++;
    }
}
