using System.Numerics;

namespace Tessera.Engine.Core;

/// <summary>
/// Position and scale of a scene object relative to its parent (no rotation). World values
/// compose as parent.position + parent.lossyScale * localPosition.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    private Transform? parentField;
    private Vector3 localPositionField;
    private Vector3 localScaleField = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public string name => gameObject.name;
    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Incremented whenever this transform or one of its ancestors moves or scales.</summary>
    internal int version { get; private set; }

    public Vector3 localPosition
    {
        get => localPositionField;
        set { if (localPositionField != value) { localPositionField = value; Touch(); } }
    }

    public Vector3 localScale
    {
        get => localScaleField;
        set { if (localScaleField != value) { localScaleField = value; Touch(); } }
    }

    public Vector3 position
    {
        get => parentField == null ? localPositionField : parentField.position + parentField.lossyScale * localPositionField;
        set
        {
            if (parentField == null) { localPosition = value; return; }
            var s = parentField.lossyScale;
            localPosition = SafeDivide(value - parentField.position, s);
        }
    }

    public Vector3 lossyScale => parentField == null ? localScaleField : parentField.lossyScale * localScaleField;

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root). With
    /// <paramref name="worldPositionStays"/> the world position is kept, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentField) return;
        for (var t = newParent; t != null; t = t.parentField)
            if (t == this) throw new InvalidOperationException($"Cannot parent {name} under its own descendant");
        var world = worldPositionStays ? position : Vector3.Zero;
        var worldScale = worldPositionStays ? lossyScale : Vector3.One;
        parentField?.children.Remove(this);
        parentField = null;
        if (newParent != null) AttachTo(newParent);
        if (worldPositionStays)
        {
            position = world;
            if (newParent != null) localScale = SafeDivide(worldScale, newParent.lossyScale);
            else localScale = worldScale;
        }
        Touch();
        bool parentActive = newParent == null || newParent.gameObject.activeInHierarchyField;
        gameObject.UpdateHierarchyActive(parentActive && gameObject.activeSelf);
    }

    internal void AttachTo(Transform newParent)
    {
        parentField = newParent;
        newParent.children.Add(this);
    }

    internal void DetachFromParent()
    {
        parentField?.children.Remove(this);
        parentField = null;
    }

    public int GetSiblingIndex() => parentField?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentField == null) return;
        var list = parentField.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.name == childName) return c;
        return null;
    }

    private List<Graphics.Renderer>? renderers;

    internal void AddRenderer(Graphics.Renderer r) => (renderers ??= new List<Graphics.Renderer>(1)).Add(r);
    internal void RemoveRenderer(Graphics.Renderer r) => renderers?.Remove(r);

    internal void RelayerRenderers()
    {
        if (renderers != null)
            for (int i = 0; i < renderers.Count; i++) renderers[i].MarkRelayered();
    }

    private void Touch()
    {
        version++;
        if (renderers != null)
            for (int i = 0; i < renderers.Count; i++) renderers[i].MarkMoved();
        for (int i = 0; i < children.Count; i++) children[i].Touch();
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}
