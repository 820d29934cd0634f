namespace Tessera.Game.Levels;

/// <summary>A plain popup: a name, an open flag and open/close notifications.</summary>
public class PlainPopup
{
    public PlainPopup(string name) => this.name = name;

    public string name { get; }
    public bool isOpen { get; private set; }
    public event Action<PlainPopup>? Opened;
    public event Action<PlainPopup>? Closed;

    public void Open()
    {
        isOpen = true;
        Opened?.Invoke(this);
    }

    public void Close()
    {
        if (!isOpen) return;
        isOpen = false;
        Closed?.Invoke(this);
    }
}
