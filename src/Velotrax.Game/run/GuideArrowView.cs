using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Run;

/// <summary>
/// Draws the guide's arrow from its object's z rotation, as the rectangle itself does not turn:
/// 0 points left, 180 right, 270 up and 90 down, with a small bob along the way it points.
/// </summary>
public sealed class GuideArrowView : Component
{
    public float length = 120f;
    public float thickness = 16f;
    public float headSize = 44f;
    public float bob = 14f;

    private RectTransform? _shaft, _head, _self;
    private float _phase;

    protected override void Start()
    {
        _self = gameObject.GetComponent<RectTransform>();
        _shaft = transform.Find("Shaft")?.gameObject.GetComponent<RectTransform>();
        _head = transform.Find("Head")?.gameObject.GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        if (_self == null || _shaft == null || _head == null) return;
        _phase += Time.unscaledDeltaTime * 5f;
        float angle = transform.localEulerAngles.Z * MathUtil.Deg2Rad;
        // canvas y grows downward; angles turn counter-clockwise on screen
        var dir = new Vector2(-MathF.Cos(angle), MathF.Sin(angle));
        var size = _self.size;
        var centre = size * 0.5f + dir * (MathF.Sin(_phase) * bob);
        bool horizontal = MathF.Abs(dir.X) >= MathF.Abs(dir.Y);
        var shaftSize = horizontal ? new Vector2(length, thickness) : new Vector2(thickness, length);
        var shaftCentre = centre - dir * (headSize * 0.25f);
        _shaft.SetRect(shaftCentre.X - shaftSize.X * 0.5f, shaftCentre.Y - shaftSize.Y * 0.5f, shaftSize.X, shaftSize.Y);
        var headCentre = centre + dir * (length * 0.5f);
        _head.SetRect(headCentre.X - headSize * 0.5f, headCentre.Y - headSize * 0.5f, headSize, headSize);
    }
}
