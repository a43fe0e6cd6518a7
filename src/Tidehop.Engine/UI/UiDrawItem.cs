using Tidehop.Engine.Rendering;
namespace Tidehop.Engine.UI;

/// <summary>
/// One graphic for the front end to draw, in draw order (later items on top). Rectangles are window pixels with
/// a lower-left origin; <see cref="Scale"/> is window pixels per unit of the graphic's own rectangle (multiply a
/// label's font size by it); when <see cref="IsClipped"/> the graphic is cut to <see cref="ClipRect"/>.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Rect ScreenRect, Color Color, float Scale, bool IsClipped, Rect ClipRect, Canvas Canvas);
