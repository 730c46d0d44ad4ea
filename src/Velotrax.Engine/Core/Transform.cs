/*
 * Places an object in a parent-child tree and converts between local and world space. Only the
 * local position, rotation and scale are stored as truth; the world matrix is derived from them on
 * demand. Every local change goes through MarkDirty, which invalidates the matrix here and below,
 * and the next read of localToWorldMatrix rebuilds it, pulling in the parent's matrix first. World
 * setters convert their value into the parent's space and store it as a local one. World rotation
 * and lossyScale are not cached but walk up the parents on each read.
 */
using System.Numerics;

namespace Velotrax.Engine.Core;

/// <summary>Position, rotation and scale of an object relative to its parent, with cached world values.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// While this is true, all descendants are dirty too; MarkDirty relies on that.
    /// </summary>
    private bool _dirty = true;
    private Transform? _parent;
    /// <summary>
    /// The order is the sibling order. SetParent keeps this list and the child's _parent in step.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>Bumped whenever this transform or an ancestor moves; colliders use it to know when to refresh.</summary>
    public int Version { get; private set; }

    public GameObject gameObject { get; }

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root => _parent == null ? this : _parent.root;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalized so that it stays a pure rotation; a longer or shorter quaternion would bring
        // scale into the matrix.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Euler angles in degrees, applied Z then X then Y (the usual game-engine order).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (_parent == null) { localPosition = value; return; }
            // The inverse parent matrix takes a world point to local space: under an unrotated,
            // unscaled parent at x = 10, world x = 12 is stored as 2.
            Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        // The right-hand factor applies first: local rotation, then the parent's. The setter
        // undoes the parent's part, so world yaw 120 under a parent at yaw 90 is stored as 30.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>Scale of the whole chain, ignoring rotation shear.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    /// <summary>
    /// The local +Z axis in world space; it has unit length because scale takes no part.
    /// </summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Directions only rotate; unlike TransformPoint, position and scale are left out.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>
    /// The delta is along the parent's axes, not the object's own, so turning the object does not
    /// change where it moves.
    /// </summary>
    public void Translate(Vector3 delta) => localPosition = _localPosition + delta;

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Starts at the new parent itself, so parenting an object to itself is refused too. A
        // cycle would make root and the world getters recurse without end.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent an object under its own child");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // Must be read before _parent changes, since these getters go through the old parent.
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        // Runs with both links updated but before the local values are converted to the new
        // parent.
        gameObject.OnParentChanged();

        if (worldPositionStays)
        {
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Dividing by the new parent's scale keeps the total: world scale 2 under a parent of
            // scale 4 becomes local 0.5. The field is set directly, so the calls after it mark the
            // change.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            position = worldPos;
        }
        // Needed even when the local values are kept, because the world values now follow another
        // parent.
        MarkDirty();
    }

    /// <summary>
    /// Changes the order only under a parent; a root is left as it is, and GetSiblingIndex gives 0
    /// for it.
    /// </summary>
    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        _parent.children.Insert(0, this);
    }

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        _parent.children.Add(this);
    }

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? 0;

    /// <summary>Direct child by name, or a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Descends one level per name and takes the first child that matches, without going back
        // to try a later one of the same name.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is used as the local one
    /// instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void MarkDirty()
    {
        // Descendants are already dirty here, because rebuilding a child's matrix rebuilds its
        // ancestors' first; the walk down can stop.
        if (_dirty) { Version++; return; }
        _dirty = true;
        Version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Recompute()
    {
        // Row vectors are used, so the leftmost matrix applies first: scale, rotate, translate,
        // then the parent's matrix. Another order would let the scale or rotation act on the
        // position.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = _parent == null ? local : local * _parent.localToWorldMatrix;
        _dirty = false;
    }

    /// <summary>
    /// Writes the fields directly to mark dirty once instead of three times. The parent is not
    /// copied, so the world placement can differ from the source's.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
