/*
 * Interprets the stroke commands of one glyph and collects its lines in a path and its dots in a
 * list. MakiFont.Parse creates a builder per glyph, calls Run for each indented line and then
 * Build once. The path and the open flag outlive a Run call, so a stroke may continue on the next
 * line. Bad input throws FormatException, to which Parse adds the source name and line number.
 */
using SkiaSharp;

namespace MakiKitchen.Engine.Skia;

/// <summary>Turns a glyph's stroke commands (see maki-rounded.glyphs) into an SKPath in font units.</summary>
internal sealed class SkeletonBuilder
{
    private readonly SKPathBuilder _path = new();
    private readonly List<SKPoint> _dots = [];
    /// <summary>
    /// True while a stroke has a point to continue from: M and arcs set it, O and Z clear it, and D
    /// leaves it alone.
    /// </summary>
    private bool _open;

    /// <summary>Hands over the finished strokes and dots; the builder is spent afterwards.</summary>
    public (SKPath Strokes, SKPoint[] Dots) Build()
    {
        var path = _path.Detach();
        _path.Dispose();
        return (path, _dots.ToArray());
    }

    public void Run(string commands)
    {
        var tokens = commands.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        int i = 0;
        SKPoint Point()
        {
            if (i >= tokens.Length) throw new FormatException("missing point");
            // A point is a single token such as "3,4"; a space after the comma would split it in
            // two.
            var xy = tokens[i++].Split(',');
            if (xy.Length != 2) throw new FormatException($"\"{tokens[i - 1]}\" is not x,y");
            return new SKPoint(MakiFont.Number(xy[0]), MakiFont.Number(xy[1]));
        }
        float Value()
        {
            if (i >= tokens.Length) throw new FormatException("missing number");
            return MakiFont.Number(tokens[i++]);
        }
        // The comma tells a further point from the next command, so "L 1,2 3,4 M 0,0" draws two
        // lines and stops at M.
        bool MorePoints() => i < tokens.Length && tokens[i].Contains(',');

        while (i < tokens.Length)
        {
            var op = tokens[i++];
            switch (op)
            {
                case "M":
                    _path.MoveTo(Point());
                    _open = true;
                    break;
                case "L":
                    RequireOpen(op);
                    do _path.LineTo(Point()); while (MorePoints());
                    break;
                case "Q":
                    RequireOpen(op);
                    // Arguments are evaluated left to right, so the tokens are read as control
                    // point, then end point.
                    _path.QuadTo(Point(), Point());
                    break;
                case "C":
                    RequireOpen(op);
                    _path.CubicTo(Point(), Point(), Point());
                    break;
                case "A":
                {
                    var c = Point();
                    float r = Value();
                    // "A 5,5 3 0 90" reads centre, radius, start and sweep in degrees, and runs
                    // from (8,5) to (5,8).
                    Arc(c, r, r, Value(), Value());
                    break;
                }
                case "E":
                {
                    var c = Point();
                    var r = Point();
                    Arc(c, r.X, r.Y, Value(), Value());
                    break;
                }
                case "O":
                {
                    var c = Point();
                    var r = Point();
                    // The second point holds radii: "O 5,5 2,3" spans x 3 to 7 and y 2 to 8.
                    _path.AddOval(new SKRect(c.X - r.X, c.Y - r.Y, c.X + r.X, c.Y + r.Y));
                    _open = false;
                    break;
                }
                case "D":
                {
                    _dots.Add(Point());
                    break;
                }
                case "Z":
                    RequireOpen(op);
                    _path.Close();
                    // After closing, L, Q, C or another Z is refused until M or an arc starts a
                    // new stroke.
                    _open = false;
                    break;
                default:
                    throw new FormatException($"unknown stroke command \"{op}\"");
            }
        }
    }

    private void RequireOpen(string op)
    {
        if (!_open) throw new FormatException($"\"{op}\" needs a current point (start with M)");
    }

    // Skia puts angle t at centre + r(cos t, sin t); with the font's y-up units that is the usual
    // counter-clockwise angle, so the file's angles pass straight through.
    private void Arc(SKPoint c, float rx, float ry, float start, float sweep)
    {
        if (rx <= 0 || ry <= 0) throw new FormatException("arc radius must be positive");
        var oval = new SKRect(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);
        // With a stroke open, Skia joins its last point to the arc's start with a straight line;
        // otherwise the arc begins a separate contour.
        _path.ArcTo(oval, start, sweep, forceMoveTo: !_open);
        // The arc's end becomes the current point, so L, Q or C can follow without an M.
        _open = true;
    }
}
