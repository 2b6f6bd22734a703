/*
 * Stores local position, rotation and scale as the source values and derives two cached matrices
 * from them on demand. Local setters call MarkDirty, which flags this node and its subtree; the
 * next matrix read recomputes, climbing through dirty ancestors first. World setters convert into
 * the parent's frame and then use the local setters. SetParentRaw keeps _parent and the parent's
 * _children in step, while SetParent and the order of roots are handed to SceneObject.
 */
using System.Numerics;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the hierarchy.
/// World values are derived and cached; setting a world value converts it into the local frame.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    /// <summary>
    /// Both flags start true, so the first read computes the matrices rather than returning these
    /// initial identities.
    /// </summary>
    private bool _dirty = true;
    private bool _inverseDirty = true;
    internal readonly List<Transform> _children = new();
    internal Transform? _parent;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root { get { Transform t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles { get => Mathx.ToEuler(_localRotation); set => LocalRotation = Mathx.Euler(value); }

    /// <summary>
    /// With row vectors the leftmost factor acts first: scale, rotate, translate. Point (1,0,0)
    /// with scale 2 and position (5,0,0) becomes (7,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: p_world = p_local * M).</summary>
    public ref readonly Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return ref _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Must come before the inverse check, because Recompute sets _inverseDirty.
            if (_dirty) Recompute();
            if (_inverseDirty)
            {
                // A zero scale on an axis makes the matrix non-invertible; identity then stands
                // in, so world points pass through unchanged.
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get { ref readonly Matrix4x4 m = ref LocalToWorld; return new Vector3(m.M41, m.M42, m.M43); }
        // Under an unrotated parent at x = 10 with scale 2, world x = 14 is stored as local x = 2.
        set => LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right operand first, so the parent stands on the left
        // here, opposite to the matrix order in Recompute. Scale plays no part.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAngles { get => Mathx.ToEuler(Rotation); set => Rotation = Mathx.Euler(value); }

    /// <summary>Approximate world scale (exact without rotation under non-uniform scale).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>
    /// Applies scale and rotation but no translation, whereas TransformDirection only rotates: at
    /// scale 3 a unit vector comes out with length 3 here.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>
    /// Multiplying on the right turns about the object's own axes; normalising keeps repeated turns
    /// from drifting off unit length.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(_localRotation * Mathx.Euler(eulerDegrees));

    public void SetParent(Transform? parent, bool worldPositionStays = true) => SceneObject.SetParent(parent?.SceneObject, worldPositionStays);

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : SceneObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { SceneObject.SetRootIndex(index); return; }
        _parent._children.Remove(this);
        // The index is clamped after removal, so it counts the other siblings: of three children,
        // int.MaxValue becomes 2 and appends.
        _parent._children.Insert(Mathx.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a name path such as "Arm/Hand" (inactive objects included).</summary>
    public Transform? Find(string path)
    {
        // Takes the first child matching each part and never backtracks: if two children are named
        // "Arm" and only the second has a "Hand", "Arm/Hand" gives null.
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Also true when other is this transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Local values stay as they are, so the world placement follows the new parent. The default
    /// index of -1, or one past the end, appends. The parent must not lie in this subtree, or walks
    /// up the chain would not end.
    /// </summary>
    internal void SetParentRaw(Transform? parent, int index = -1)
    {
        _parent?._children.Remove(this);
        _parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        MarkDirty();
    }

    /// <summary>
    /// Writes the fields directly and marks once; parent and children are not copied.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>Counts the times this transform's world placement went from up to date to changed (placement or
    /// hierarchy): unchanged since a reader last read <see cref="LocalToWorld"/> means the placement it read still holds.</summary>
    internal uint ChangeCount;

    /// <summary>
    /// Stopping early needs both flags: reading only LocalToWorld clears _dirty but leaves
    /// _inverseDirty set, and a later change must still reach the children.
    /// </summary>
    internal void MarkDirty()
    {
        // A dirty node's subtree is dirty already: recomputing a child always recomputes its parent first.
        if (_dirty && _inverseDirty) return;
        _dirty = true;
        _inverseDirty = true;
        ChangeCount++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Recompute()
    {
        Matrix4x4 local = LocalMatrix;
        // The parent's getter recomputes it first when it is dirty, so the recursion climbs to the
        // nearest up-to-date ancestor or the root.
        _localToWorld = _parent == null ? local : local * _parent.LocalToWorld;
        _dirty = false;
        _inverseDirty = true;
    }
}
