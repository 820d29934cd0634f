using System.Numerics;

namespace Tessera.Engine.Core;

/// <summary>
/// Position and scale of a scene object relative to its parent (no rotation). World values
/// compose as parent.position + parent.lossyScale * localPosition.
/// </summary>
public sealed class Transform
{
    private static readonly List<Transform> NoChildren = new(0);
    private List<Transform>? childList;
    /// <summary>The children (a shared empty list, never changed, until the first child arrives).</summary>
    internal List<Transform> children => childList ?? NoChildren;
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
        parentField?.RemoveChild(this);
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
        (newParent.childList ??= new List<Transform>()).Add(this);
    }

    internal void DetachFromParent()
    {
        parentField?.RemoveChild(this);
        parentField = null;
    }

    /// <summary>
    /// Searched from the end, so taking many children off last ones first costs little; the list
    /// shrinks once it is mostly empty.
    /// </summary>
    private void RemoveChild(Transform child)
    {
        var list = childList;
        if (list == null) return;
        int i = list.LastIndexOf(child);
        if (i < 0) return;
        list.RemoveAt(i);
        if (list.Capacity > 64 && list.Count < list.Capacity / 4) list.Capacity = list.Count * 2;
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

    // Live renderers on this object, in an array sized to them (objects carry one to three).
    private Graphics.Renderer[]? renderers;
    private int rendererCount;

    internal void AddRenderer(Graphics.Renderer r)
    {
        if (renderers == null) renderers = new Graphics.Renderer[1];
        else if (rendererCount == renderers.Length) Array.Resize(ref renderers, rendererCount + 1);
        renderers[rendererCount++] = r;
    }

    internal void RemoveRenderer(Graphics.Renderer r)
    {
        int i = renderers == null ? -1 : Array.IndexOf(renderers, r, 0, rendererCount);
        if (i < 0) return;
        rendererCount--;
        Array.Copy(renderers!, i + 1, renderers!, i, rendererCount - i);
        renderers![rendererCount] = null!;
    }

    internal void RelayerRenderers()
    {
        for (int i = 0; i < rendererCount; i++) renderers![i].MarkRelayered();
    }

    private void Touch()
    {
        version++;
        for (int i = 0; i < rendererCount; i++) renderers![i].MarkMoved();
        for (int i = 0; i < children.Count; i++) children[i].Touch();
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}
