using System.Numerics;
using System.Runtime.CompilerServices;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Animation;

/// <summary>
/// Bones of one animated object found by name and remembered, so a pose function does not search the tree every
/// frame. A remembered bone is looked up again when it was destroyed or moved out from under the root; a name that
/// was not found is searched again only every <see cref="MissRetry"/> lookups.
/// </summary>
public sealed class BoneMap
{
    private const int MissRetry = 30;
    private static readonly ConditionalWeakTable<GameObject, BoneMap> Maps = new();

    private struct Entry
    {
        public Transform? bone;
        public int misses;
    }

    private readonly Dictionary<string, Entry> _bones = new(StringComparer.Ordinal);

    public GameObject root { get; }

    private BoneMap(GameObject root) => this.root = root;

    /// <summary>The bone map of <paramref name="root"/> (one per object, made on first use).</summary>
    public static BoneMap For(GameObject root)
    {
        if (Maps.TryGetValue(root, out var map)) return map;
        return Maps.GetValue(root, static r => new BoneMap(r));
    }

    /// <summary>The object named <paramref name="name"/> under the root (the root itself counts), or null.</summary>
    public Transform? this[string name]
    {
        get
        {
            if (_bones.TryGetValue(name, out var e))
            {
                if (e.bone != null)
                {
                    if (!e.bone.gameObject.IsDestroyed && IsUnderRoot(e.bone) && e.bone.gameObject.name == name) return e.bone;
                }
                else if (++e.misses < MissRetry)
                {
                    _bones[name] = e;
                    return null;
                }
            }
            var found = Search(root.transform, name);
            _bones[name] = new Entry { bone = found };
            return found;
        }
    }

    /// <summary>Forgets every remembered bone (after the model was rebuilt).</summary>
    public void Invalidate() => _bones.Clear();

    public void SetLocalPosition(string bone, Vector3 value)
    {
        var t = this[bone];
        if (t != null) t.localPosition = value;
    }

    public void SetLocalRotation(string bone, Quaternion value)
    {
        var t = this[bone];
        if (t != null) t.localRotation = value;
    }

    /// <summary>Sets the bone's local rotation from Euler angles in degrees.</summary>
    public void SetLocalEuler(string bone, float x, float y, float z)
    {
        var t = this[bone];
        if (t != null) t.localRotation = MathUtil.FromEuler(x, y, z);
    }

    public void SetLocalScale(string bone, Vector3 value)
    {
        var t = this[bone];
        if (t != null) t.localScale = value;
    }

    private bool IsUnderRoot(Transform t)
    {
        var r = root.transform;
        for (var p = t; p != null; p = p.parent)
            if (p == r) return true;
        return false;
    }

    private static Transform? Search(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = Search(children[i], name);
            if (f != null) return f;
        }
        return null;
    }
}

public static class BoneMapExtensions
{
    /// <summary>The remembered bones of this object.</summary>
    public static BoneMap Bones(this GameObject root) => BoneMap.For(root);
}
