using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>
/// Root of a UI tree: the 480 × 800 reference canvas (y down, origin top-left), which the backend letterboxes into
/// the window. Canvases with a higher <see cref="sortingOrder"/> are drawn later and hit first; among equal orders the
/// one enabled last is on top. A canvas nested under another one is drawn in its own turn, not with its parent.
/// Each frame, before other components' Update, the first canvas to tick runs the world's <see cref="EventSystem"/>.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class Canvas : Component
{
    public const float referenceWidth = 480f;
    public const float referenceHeight = 800f;
    public static readonly Vector2 referenceSize = new(referenceWidth, referenceHeight);

    private int _sortingOrder;
    private EventSystem? _events;
    internal int registrationIndex;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            _events?.MarkOrderDirty();
        }
    }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    protected internal override void Awake() => rectTransform.MarkLayoutDirty();

    protected internal override void OnEnable()
    {
        _events = EventSystem.Of(World);
        _events.Register(this);
    }

    protected internal override void OnDisable()
    {
        _events?.Unregister(this);
        _events = null;
    }

    protected internal override void Update() => _events?.Process();

    protected internal override void OnDestroy() => gameObject.GetComponent<RectTransform>()?.MarkLayoutDirty();

    protected internal override void OnCloned(Component original) => _events = null;
}

/// <summary>Fades and blocks a whole subtree: alpha multiplies down the tree; interactable and raycasts can be switched off.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = MathUtil.Clamp01(value); }
    /// <summary>When false, the buttons, sliders and fields below do not react (and show their disabled tint).</summary>
    public bool interactable = true;
    /// <summary>When false, nothing in the subtree is hit by the pointer: touches go to what lies behind.</summary>
    public bool blocksRaycasts = true;
    /// <summary>Stops alpha and interactable of the groups above from reaching this subtree.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Clips the children of its object to its rectangle, for drawing and for the pointer (scroll views).</summary>
public sealed class RectMask : Component
{
}
