/*
 * Describes flat regions as functions that return a signed distance for a point. The factories
 * make leaf shapes and the instance methods wrap shapes in new ones, so a region becomes a tree
 * whose root passes Distance, Bounds and Slope calls down to its leaves. Wrappers leave their
 * operands unchanged, so one shape can serve in several trees. Whatever a wrapper does to the
 * distance must be matched in its Bounds and Slope, or filling may cut parts off or skip over an
 * edge.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Pitwick.Art;

/// <summary>
/// A region given by its signed distance (negative inside), in the canvas's design units.
/// Distances give edge coverage for anti-aliasing and bevel heights for lighting.
/// </summary>
public abstract class Shape
{
    /// <summary>Bounding box (x0, y0, x1, y1) that holds every point with distance below zero.</summary>
    public abstract (float X0, float Y0, float X1, float Y1) Bounds { get; }
    public abstract float Distance(float x, float y);
    /// <summary>
    /// How fast the distance can change per unit moved (1 for exact distances). Filling skips
    /// whole blocks of pixels far from the edge, which is safe only within this bound.
    /// </summary>
    public virtual float Slope => 1f;

    public Shape Union(Shape other) => new Combined(this, other, 0);
    public Shape Intersect(Shape other) => new Combined(this, other, 1);
    /// <summary>
    /// Order matters: other is cut out of this shape. Negating its distance swaps its inside and
    /// outside, so a point 2 deep in both gets max(−2, 2) = 2 and is outside.
    /// </summary>
    public Shape Subtract(Shape other) => new Combined(this, other, 2);
    /// <summary>Grows (positive) or shrinks the region; growing also rounds its corners.</summary>
    public Shape Offset(float by) => new Offsetted(this, by);
    /// <summary>The band of the given width centred on the edge.</summary>
    public Shape Stroke(float width) => new Stroked(this, width * 0.5f);
    /// <summary>Pushes the edge in and out by a field (roughly amplitude × (field − 0.5)).</summary>
    public Shape Warp(Func<float, float, float> field, float amplitude) => new Warped(this, field, amplitude);
    public Shape Moved(float dx, float dy) => new Moved_(this, dx, dy);

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);
    public static Shape Rect(float x, float y, float w, float h, float radius = 0) => new RoundRectShape(x, y, w, h, radius);
    public static Shape Capsule(float ax, float ay, float bx, float by, float radius) => new CapsuleShape(ax, ay, bx, by, radius);
    /// <summary>
    /// The array is kept, not copied, and edges and bounds are worked out from it once, so the
    /// caller must not change it afterwards.
    /// </summary>
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);
    public static Shape Polygon(IEnumerable<Vector2> points) => new PolygonShape(points.ToArray());
    /// <summary>A smooth closed blob: a polygon through points on a circle whose radius follows <paramref name="radius"/>(angle).</summary>
    public static Shape Blob(float cx, float cy, Func<float, float> radius, int points = 48, float squashY = 1f)
    {
        var p = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            // The last angle stops one step short of a full turn because the polygon closes
            // itself; 48 points are 7.5 degrees apart. A radius function that differs between 0
            // and Tau leaves a jump at that seam.
            float a = i * MathF.Tau / points;
            float r = radius(a);
            p[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r * squashY);
        }
        return new PolygonShape(p);
    }
    /// <summary>A regular polygon (or star when <paramref name="inner"/> is set) centred on (cx, cy).</summary>
    public static Shape Regular(float cx, float cy, float r, int sides, float rotation = 0f, float inner = 0f)
    {
        int n = inner > 0 ? sides * 2 : sides;
        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = rotation + i * MathF.Tau / n - MathF.PI / 2;
            // A star has two vertices per side: five sides give ten, 36 degrees apart, even ones
            // at r and odd ones at inner.
            float rr = inner > 0 && (i & 1) == 1 ? inner : r;
            p[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        return new PolygonShape(p);
    }
    public static Shape Func((float, float, float, float) bounds, Func<float, float, float> distance) => new FuncShape(bounds, distance);

    sealed class CircleShape(float cx, float cy, float r) : Shape
    {
        public override (float, float, float, float) Bounds => (cx - r, cy - r, cx + r, cy + r);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float dx = x - cx, dy = y - cy;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }
    }

    sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
    {
        public override (float, float, float, float) Bounds => (cx - rx, cy - ry, cx + rx, cy + ry);
        /// <summary>
        /// The estimate is not an exact distance, so the bound grows with flatness: radii 16 and 5
        /// give 3.2, a circle gives 1.
        /// </summary>
        public override float Slope => MathF.Max(rx, ry) / MathF.Min(rx, ry);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // First-order estimate; exact enough for coverage and bevels.
            float px = (x - cx) / rx, py = (y - cy) / ry;
            // k0 is 1 on the edge, and k1 turns the excess into design units. With radii 10 and 5,
            // a point 20 to the right of the centre has k0 = 2 and k1 = 0.2, so the result is 2 ×
            // 1 / 0.2 = 10.
            float k0 = MathF.Sqrt(px * px + py * py);
            // At the centre k0 and k1 are both zero and the quotient would be NaN; the shorter
            // radius is the true depth there.
            if (k0 < 1e-5f) return -MathF.Min(rx, ry);
            float qx = (x - cx) / (rx * rx), qy = (y - cy) / (ry * ry);
            float k1 = MathF.Sqrt(qx * qx + qy * qy);
            return k0 * (k0 - 1f) / k1;
        }
    }

    sealed class RoundRectShape(float x, float y, float w, float h, float radius) : Shape
    {
        /// <summary>
        /// The radius is capped at half the shorter side, so a larger value gives fully rounded
        /// ends instead of overlapping corners.
        /// </summary>
        readonly float _cx = x + w / 2, _cy = y + h / 2, _hx = w / 2, _hy = h / 2, _r = MathF.Min(radius, MathF.Min(w, h) / 2);
        public override (float, float, float, float) Bounds => (x, y, x + w, y + h);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            // q measures how far the point lies past a core box, the rectangle shrunk by the
            // radius; Abs folds the four corners into one. For a 10 by 10 box with radius 2, the
            // sharp corner has q = (2, 2) and gets √8 − 2 ≈ 0.83, outside the rounding.
            float qx = MathF.Abs(px - _cx) - _hx + _r, qy = MathF.Abs(py - _cy) - _hy + _r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            // The root covers points beyond the core; the Min term is non-zero only inside it,
            // where it gives the depth towards the nearest side.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
        }
    }

    sealed class CapsuleShape(float ax, float ay, float bx, float by, float r) : Shape
    {
        public override (float, float, float, float) Bounds =>
            (MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
            float len2 = bax * bax + bay * bay;
            // h is the position of the nearest point along the segment, clamped so that points
            // past an end measure to that end, which makes the caps round. Equal end points give
            // len2 = 0, and h = 0 then yields a circle instead of dividing by zero.
            float h = len2 > 0 ? Math.Clamp((pax * bax + pay * bay) / len2, 0f, 1f) : 0f;
            float dx = pax - bax * h, dy = pay - bay * h;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }
    }

    sealed class PolygonShape : Shape
    {
        readonly Vector2[] _p;
        /// <summary>
        /// Edge i runs from p[i] back to the vertex before it: _ex and _ey hold that vector, _inv
        /// one over its squared length.
        /// </summary>
        readonly float[] _ex, _ey, _inv;
        readonly (float, float, float, float) _bounds;
        public PolygonShape(Vector2[] p)
        {
            if (p.Length < 3) throw new ArgumentException("a polygon needs three points", nameof(p));
            _p = p;
            _ex = new float[p.Length]; _ey = new float[p.Length]; _inv = new float[p.Length];
            // j trails i by one and starts at the last vertex, so edge 0 closes the loop.
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i, i++)
            {
                _ex[i] = p[j].X - p[i].X; _ey[i] = p[j].Y - p[i].Y;
                float len2 = _ex[i] * _ex[i] + _ey[i] * _ey[i];
                // Repeated vertices make an edge without length; an inverse of 0 forces t to 0 in
                // Distance, which then measures to the vertex itself instead of giving NaN.
                _inv[i] = len2 > 0 ? 1f / len2 : 0f;
            }
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var v in p) { x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y); x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y); }
            _bounds = (x0, y0, x1, y1);
        }
        public override (float, float, float, float) Bounds => _bounds;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var p = _p;
            var exs = _ex; var eys = _ey; var inv = _inv;
            float dx0 = x - p[0].X, dy0 = y - p[0].Y;
            float d = dx0 * dx0 + dy0 * dy0;
            bool inside = false;
            for (int i = 0; i < p.Length; i++)
            {
                float ex = exs[i], ey = eys[i];
                float wx = x - p[i].X, wy = y - p[i].Y;
                float t = (wx * ex + wy * ey) * inv[i];
                t = t < 0f ? 0f : t > 1f ? 1f : t;
                float bx = wx - ex * t, by = wy - ey * t;
                float dd = bx * bx + by * by;
                if (dd < d) d = dd;
                // Even-odd crossing test; the far end of edge i is p[i] + (ex, ey).
                bool a = p[i].Y > y, b = p[i].Y + ey > y;
                // Each edge met on the way towards larger x flips inside, so areas covered twice
                // count as outside. For a square from (0, 0) to (4, 4), the point (1, 2) meets
                // only the x = 4 edge: one flip, inside, result −1. The a != b test must come
                // first, since it rules out horizontal edges and so a zero ey in the division.
                if (a != b && x < ex * (y - p[i].Y) / ey + p[i].X) inside = !inside;
            }
            float dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        }
    }

    /// <summary>
    /// op is 0 for union, 1 for intersection and anything else for subtraction; Bounds and Distance
    /// must agree on this.
    /// </summary>
    sealed class Combined(Shape a, Shape b, int op) : Shape
    {
        public override (float, float, float, float) Bounds
        {
            get
            {
                var (ax0, ay0, ax1, ay1) = a.Bounds;
                // Subtraction only removes area, so a's box still holds the result. For an
                // intersection of boxes that don't meet, Overlap returns a box whose low side
                // exceeds its high side.
                if (op != 0) return op == 1 ? Overlap(a.Bounds, b.Bounds) : a.Bounds;
                var (bx0, by0, bx1, by1) = b.Bounds;
                return (MathF.Min(ax0, bx0), MathF.Min(ay0, by0), MathF.Max(ax1, bx1), MathF.Max(ay1, by1));
            }
        }
        static (float, float, float, float) Overlap((float, float, float, float) p, (float, float, float, float) q) =>
            (MathF.Max(p.Item1, q.Item1), MathF.Max(p.Item2, q.Item2), MathF.Min(p.Item3, q.Item3), MathF.Min(p.Item4, q.Item4));
        public override float Slope => MathF.Max(a.Slope, b.Slope);
        public override float Distance(float x, float y) => op switch
        {
            0 => MathF.Min(a.Distance(x, y), b.Distance(x, y)),
            1 => MathF.Max(a.Distance(x, y), b.Distance(x, y)),
            _ => MathF.Max(a.Distance(x, y), -b.Distance(x, y)),
        };
    }

    sealed class Offsetted(Shape s, float by) : Shape
    {
        public override (float, float, float, float) Bounds
        {
            // A negative offset leaves the box as it was, larger than needed but still holding the
            // region.
            get { var (x0, y0, x1, y1) = s.Bounds; float g = MathF.Max(by, 0); return (x0 - g, y0 - g, x1 + g, y1 + g); }
        }
        public override float Slope => s.Slope;
        public override float Distance(float x, float y) => s.Distance(x, y) - by;
    }

    sealed class Stroked(Shape s, float half) : Shape
    {
        public override (float, float, float, float) Bounds
        {
            get { var (x0, y0, x1, y1) = s.Bounds; return (x0 - half, y0 - half, x1 + half, y1 + half); }
        }
        public override float Slope => s.Slope;
        /// <summary>
        /// Abs makes both sides of the edge positive, so with half = 1.2 points up to 1.2 inside or
        /// outside it belong to the band.
        /// </summary>
        public override float Distance(float x, float y) => MathF.Abs(s.Distance(x, y)) - half;
    }

    sealed class Warped(Shape s, Func<float, float, float> field, float amp) : Shape
    {
        public override (float, float, float, float) Bounds
        {
            get { var (x0, y0, x1, y1) = s.Bounds; float g = MathF.Abs(amp); return (x0 - g, y0 - g, x1 + g, y1 + g); }
        }
        // Noise fields here change by well under one per design unit.
        public override float Slope => s.Slope + MathF.Abs(amp) * 0.4f;
        /// <summary>
        /// With a positive amp, a field above 0.5 pushes the edge out and one below pulls it in.
        /// Slope counts on the field changing by at most 0.4 per unit; a steeper one breaks the
        /// bound.
        /// </summary>
        public override float Distance(float x, float y) => s.Distance(x, y) - amp * (field(x, y) - 0.5f);
    }

    sealed class Moved_(Shape s, float dx, float dy) : Shape
    {
        public override (float, float, float, float) Bounds
        {
            get { var (x0, y0, x1, y1) = s.Bounds; return (x0 + dx, y0 + dy, x1 + dx, y1 + dy); }
        }
        public override float Slope => s.Slope;
        public override float Distance(float x, float y) => s.Distance(x - dx, y - dy);
    }

    sealed class FuncShape((float, float, float, float) bounds, Func<float, float, float> distance) : Shape
    {
        public override (float, float, float, float) Bounds => bounds;
        /// <summary>
        /// Nothing is known about the supplied function, so no distance is large enough to rule out
        /// a nearby edge. The infinity carries through every wrapper built on this shape.
        /// </summary>
        public override float Slope => float.PositiveInfinity;
        public override float Distance(float x, float y) => distance(x, y);
    }
}
