namespace Quarn;

/// <summary>The kinds of drawing call a <see cref="RecordingSurface"/> records.</summary>
public enum DrawCommandKind
{
    /// <summary>A clear of the whole surface.</summary>
    Clear,

    /// <summary>A filled rectangle: points are the top-left and bottom-right corners.</summary>
    Rectangle,

    /// <summary>A rectangle outline: points are the corners, size the thickness.</summary>
    RectangleLines,

    /// <summary>A filled circle: the point is the centre, size the radius.</summary>
    Circle,

    /// <summary>A circle outline: the point is the centre, size the radius.</summary>
    CircleLines,

    /// <summary>A line: points are its ends, size the thickness.</summary>
    Line,

    /// <summary>A polygon outline through the points.</summary>
    PolygonLines,

    /// <summary>Text: the point is its top-left corner, size the font size.</summary>
    Text,
}
