using Velotrax.Engine.Core;

namespace Velotrax.Game.Ui;

/// <summary>The one palette of the game's interface: bright, readable colours over the 3D world.</summary>
public static class UiPalette
{
    public static readonly Color Sky = Color.FromBytes(96, 190, 255);
    public static readonly Color Orange = Color.FromBytes(255, 148, 40);
    public static readonly Color Yellow = Color.FromBytes(255, 214, 52);
    public static readonly Color Green = Color.FromBytes(72, 204, 96);
    public static readonly Color Blue = Color.FromBytes(56, 128, 236);
    public static readonly Color Purple = Color.FromBytes(150, 92, 232);
    public static readonly Color Pink = Color.FromBytes(240, 84, 150);
    public static readonly Color Teal = Color.FromBytes(32, 184, 184);
    public static readonly Color Red = Color.FromBytes(236, 72, 64);
    public static readonly Color Navy = Color.FromBytes(28, 40, 80);
    public static readonly Color Ink = Color.FromBytes(24, 28, 44);
    public static readonly Color White = Color.white;
    /// <summary>Drop shadows under buttons and tiles.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.35f);
    /// <summary>The backdrop that dims the game behind an open dialog.</summary>
    public static readonly Color Dim = new(0.04f, 0.06f, 0.12f, 0.62f);
    /// <summary>The inner panel ("Box") of a dialog.</summary>
    public static readonly Color Panel = Color.FromBytes(250, 250, 255);
    /// <summary>A settings row, and the rows of lists on a panel.</summary>
    public static readonly Color Row = Color.FromBytes(232, 238, 250);
    /// <summary>The unfilled part of a slider, and value boxes that cannot be pressed.</summary>
    public static readonly Color Track = Color.FromBytes(196, 206, 226);
    /// <summary>The highlighted row of a list (the current choice).</summary>
    public static readonly Color RowSelected = Color.FromBytes(255, 214, 52);
    /// <summary>Unselected rows of a list.</summary>
    public static readonly Color RowPlain = Color.FromBytes(236, 242, 252);
}
