namespace Tessera.Engine.Core;

/// <summary>Base of scene objects and components: a name and a destroyed flag.</summary>
public abstract class EngineObject
{
    public string name { get; set; } = "";

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool destroyed { get; internal set; }
    /// <summary>Waiting in the world's end-of-frame destruction list.</summary>
    internal bool destroyQueued;

    /// <summary>False for null and for destroyed objects, so <c>if (obj)</c> reads "still exists".</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys a scene object (with its children) or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null || o.destroyed) return;
        switch (o)
        {
            case GameObject go: go.world.QueueDestroy(go); break;
            case Component c: c.gameObject.world.QueueDestroy(c); break;
        }
    }

    /// <summary>Destroys at once rather than at the end of the frame.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.destroyed) return;
        switch (o)
        {
            case GameObject go: go.world.DestroyNow(go); break;
            case Component c: c.gameObject.world.DestroyNow(c); break;
        }
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
