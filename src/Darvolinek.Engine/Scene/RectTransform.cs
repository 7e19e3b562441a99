using System.Numerics;
using Darvolinek.Engine.UI;

namespace Darvolinek.Engine;

/// <summary>
/// Place, size and turn of an object relative to its parent, with anchors in the parent's rectangle.
/// Local space has y upwards; rotation is in degrees, counter-clockwise. The z coordinate is carried as a depth
/// (it adds up through the hierarchy) and takes no part in drawing order, which follows the hierarchy.
/// </summary>
public sealed class RectTransform
{
    private readonly List<RectTransform> _children = new();
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition, _sizeDelta, _localScale = Vector2.One;
    private float _localZ, _localRotation;
    private bool _dirty = true;
    private Matrix3x2 _localToWorld;
    private float _worldZ;

    internal RectTransform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public RectTransform? Parent { get; private set; }
    public ListView<RectTransform> Children => new(_children);
    public int ChildCount => _children.Count;
    public RectTransform GetChild(int index) => _children[index];

    public Vector2 AnchorMin { get => _anchorMin; set => SetShape(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetShape(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => SetShape(ref _pivot, value); }
    /// <summary>Offset of the pivot from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }
    /// <summary>Size beyond the span of the anchors; equals the size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => SetShape(ref _sizeDelta, value); }
    public Vector2 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    /// <summary>Turn about the pivot in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public float LocalZ { get => _localZ; set { _localZ = value; MarkDirty(); } }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (_anchorMin == min && _anchorMax == max) return;
        _anchorMin = min;
        _anchorMax = max;
        MarkDirty();
        LayoutRebuilder.MarkDirty(this);
    }

    /// <summary>Anchors stretched over the whole parent with no margin.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        MarkDirty();
        LayoutRebuilder.MarkDirty(this);
    }

    private Vector2 ParentSize => Parent?.Size ?? Vector2.Zero;

    /// <summary>The rectangle's size in local units.</summary>
    public Vector2 Size
    {
        get => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        set => SizeDelta = value - ParentSize * (_anchorMax - _anchorMin);
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>The rectangle in its own space (the pivot at the origin).</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Position of the pivot in the parent's space (the parent's pivot at the origin), with depth.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var p = AnchorOffset() + _anchoredPosition;
            return new Vector3(p, _localZ);
        }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorOffset();
            _localZ = value.Z;
            MarkDirty();
        }
    }

    // Where the anchors put the pivot before the anchored position is added, in the parent's pivot space.
    private Vector2 AnchorOffset()
    {
        if (Parent == null) return Vector2.Zero;
        var ps = Parent.Size;
        var parentMin = -Parent._pivot * ps;
        var anchorRef = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentMin + anchorRef * ps;
    }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = AnchorOffset() + _anchoredPosition;
            return Matrix3x2.CreateScale(_localScale) * Matrix3x2.CreateRotation(_localRotation * Mathf.Deg2Rad) *
                   Matrix3x2.CreateTranslation(p);
        }
    }

    /// <summary>Maps this object's local space to world space.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    public Matrix3x2 WorldToLocal => Matrix3x2.Invert(LocalToWorld, out var inv) ? inv : Matrix3x2.Identity;

    /// <summary>World position of the pivot, with depth.</summary>
    public Vector3 Position
    {
        get
        {
            var m = LocalToWorld;
            return new Vector3(m.Translation, _worldZ);
        }
        set
        {
            var parentInv = Parent?.WorldToLocal ?? Matrix3x2.Identity;
            var local = Vector2.Transform(new Vector2(value.X, value.Y), parentInv);
            var parentZ = Parent?.Position.Z ?? 0;
            LocalPosition = new Vector3(local, value.Z - parentZ);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => _localRotation + (Parent?.Rotation ?? 0);
        set => LocalRotation = value - (Parent?.Rotation ?? 0);
    }

    /// <summary>Scale in world space, ignoring skew.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var m = LocalToWorld;
            return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>The four world corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = Rect;
        var m = LocalToWorld;
        return new[]
        {
            Vector2.Transform(new Vector2(r.X, r.Y), m), Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
        };
    }

    /// <summary>Moves the object under another parent (null: a root). With <paramref name="worldPositionStays"/>
    /// the object keeps its world position and rotation.</summary>
    public void SetParent(RectTransform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        var worldPos = Position;
        var worldRot = Rotation;
        var wasActive = GameObject.ActiveInHierarchy;
        LayoutRebuilder.MarkDirty(Parent);
        if (Parent == null) GameObject.World.RemoveRoot(GameObject);
        else Parent._children.Remove(this);
        if (parent == null)
        {
            Parent = null;
            GameObject.World.AddRoot(GameObject);
        }
        else SetParentInternal(parent, parent._children.Count);
        MarkDirty();
        LayoutRebuilder.MarkDirty(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        if (wasActive != GameObject.ActiveInHierarchy) GameObject.World.RefreshActivity(GameObject);
    }

    internal void SetParentInternal(RectTransform parent, int index)
    {
        Parent = parent;
        parent._children.Insert(index, this);
        MarkDirty();
        LayoutRebuilder.MarkDirty(parent);
    }

    // Only destruction detaches, and its layouts were marked when it was queued.
    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.World.RootIndex(GameObject);

    /// <summary>Moves the object among its siblings; later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { GameObject.World.SetRootIndex(GameObject, index); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        LayoutRebuilder.MarkDirty(Parent);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // Anchors, pivot and size are what layout reads; a change of one moves the matrices and the layouts above.
    private void SetShape(ref Vector2 slot, Vector2 value)
    {
        if (slot == value) return;
        slot = value;
        MarkDirty();
        LayoutRebuilder.MarkDirty(this);
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void Recompute()
    {
        var local = LocalMatrix;
        if (Parent == null)
        {
            _localToWorld = local;
            _worldZ = _localZ;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldZ = Parent._worldZ + _localZ;
        }
        _dirty = false;
    }
}
