/*
 * Builds convex solids from a vertex array and faces that index into it, and transforms them by
 * matrix. The makers only have to list each face's vertices in order round its rim, in either
 * direction, because the constructor works out the normals and reverses loops that point inwards.
 * Transforms leave their solid as it is and return a new one through the same constructor, so
 * loops face outwards even after mirroring. The test takes the mean of the vertices as the centre
 * and relies on the solid being convex.
 */
using System.Numerics;

namespace Pitwick.Art;

/// <summary>
/// A convex polyhedron for crystals: vertices in a y-up frame (z towards the viewer) and faces
/// as vertex loops, counter-clockwise seen from outside.
/// </summary>
public sealed class Solid3
{
    public Vector3[] Vertices { get; }
    public int[][] Faces { get; }

    /// <summary>
    /// The arrays are kept, not copied, and OrientFaces may reverse the caller's face loops in
    /// place, so solids must not share them.
    /// </summary>
    public Solid3(Vector3[] vertices, int[][] faces)
    {
        Vertices = vertices;
        Faces = faces;
        OrientFaces();
    }

    /// <summary>Turns every face loop so its normal points away from the centre.</summary>
    void OrientFaces()
    {
        var centre = Vector3.Zero;
        foreach (var v in Vertices) centre += v;
        centre /= Vertices.Length;
        for (int f = 0; f < Faces.Length; f++)
        {
            var face = Faces[f];
            var n = RawNormal(face);
            var mid = Vector3.Zero;
            foreach (int i in face) mid += Vertices[i];
            mid /= face.Length;
            // In a convex solid the way from the centre to the middle of a face leads outwards, so
            // a negative product means an inward normal. Box lists its −z face as 0, 1, 3, 2,
            // whose normal is +z while its middle lies at −hz, so that loop is reversed.
            if (Vector3.Dot(n, mid - centre) < 0) Array.Reverse(face);
        }
    }

    Vector3 RawNormal(int[] face)
    {
        // Newell's method: robust for slightly uneven loops.
        var n = Vector3.Zero;
        for (int i = 0; i < face.Length; i++)
        {
            var a = Vertices[face[i]];
            var b = Vertices[face[(i + 1) % face.Length]];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        // A loop without area sums to zero, and normalising that would give NaN, so the z axis is
        // returned instead.
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitZ;
    }

    public Vector3 Normal(int face) => RawNormal(Faces[face]);

    public Solid3 Transformed(Matrix4x4 m)
    {
        var v = new Vector3[Vertices.Length];
        // Transform treats the vertex as a row, so in a product of matrices the leftmost acts
        // first; the order yaw, pitch, roll in Rotated depends on this.
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(Vertices[i], m);
        // Loops are cloned because the constructor may reverse them, for instance under a
        // mirroring scale, and that would turn this solid's faces too.
        return new Solid3(v, Faces.Select(f => (int[])f.Clone()).ToArray());
    }

    /// <summary>Turned by yaw (about y), then pitch (about x), then roll (about z), in degrees.</summary>
    public Solid3 Rotated(float yawDeg, float pitchDeg, float rollDeg = 0f) =>
        Transformed(Matrix4x4.CreateRotationY(yawDeg * MathF.PI / 180f)
                    * Matrix4x4.CreateRotationX(pitchDeg * MathF.PI / 180f)
                    * Matrix4x4.CreateRotationZ(rollDeg * MathF.PI / 180f));

    /// <summary>
    /// Scales about the origin, not the solid's own centre, so a solid that was moved before also
    /// shifts.
    /// </summary>
    public Solid3 Scaled(float x, float y, float z) => Transformed(Matrix4x4.CreateScale(x, y, z));
    public Solid3 Moved(float x, float y, float z) => Transformed(Matrix4x4.CreateTranslation(x, y, z));

    public float CentreZ
    {
        get { float z = 0; foreach (var v in Vertices) z += v.Z; return z / Vertices.Length; }
    }

    // ---------------------------------------------------------------- makers

    /// <summary>
    /// An n-sided prism along y from −half to +half, optionally ending in pyramids of the given
    /// heights (0 for a flat end); <paramref name="taper"/> scales the top ring.
    /// </summary>
    public static Solid3 Prism(int sides, float radius, float half, float topTip = 0f, float bottomTip = 0f, float taper = 1f, float twist = 0f)
    {
        // The bottom ring takes indices 0 to sides − 1 and the top ring sides to 2 × sides − 1;
        // tips come after both. The face lists below depend on this order.
        var v = new List<Vector3>();
        for (int i = 0; i < sides; i++)
        {
            // Both rings add the same twist, in radians, so it turns the whole prism and leaves
            // the walls straight.
            float a = i * MathF.Tau / sides + twist;
            v.Add(new(MathF.Cos(a) * radius, -half, MathF.Sin(a) * radius));
        }
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides + twist;
            v.Add(new(MathF.Cos(a) * radius * taper, half, MathF.Sin(a) * radius * taper));
        }
        var faces = new List<int[]>();
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            // With six sides the last wall is [5, 0, 6, 11]: the modulo closes the ring, and the
            // top pair runs backwards so that the loop follows the rim instead of crossing itself.
            faces.Add([i, j, sides + j, sides + i]);
        }
        if (topTip > 0)
        {
            int tip = v.Count; v.Add(new(0, half + topTip, 0));
            for (int i = 0; i < sides; i++) faces.Add([sides + i, sides + (i + 1) % sides, tip]);
        }
        else
        {
            faces.Add(Enumerable.Range(sides, sides).ToArray());
        }

        if (bottomTip > 0)
        {
            int tip = v.Count; v.Add(new(0, -half - bottomTip, 0));
            for (int i = 0; i < sides; i++) faces.Add([i, (i + 1) % sides, tip]);
        }
        else
        {
            faces.Add(Enumerable.Range(0, sides).ToArray());
        }

        return new Solid3(v.ToArray(), faces.ToArray());
    }

    /// <summary>A prism ending in a truncated point: a small flat face on top (apatite, beryl).</summary>
    public static Solid3 CappedPrism(int sides, float radius, float half, float capHeight, float capTop)
    {
        var v = new List<Vector3>();
        for (int ring = 0; ring < 3; ring++)
        {
            // The rings are foot, shoulder and top, the last with capTop as a fraction of the full
            // radius. Six sides give 18 vertices, 12 walls and 2 flat ends.
            float y = ring == 0 ? -half : ring == 1 ? half : half + capHeight;
            float r = ring == 2 ? radius * capTop : radius;
            for (int i = 0; i < sides; i++)
            {
                float a = i * MathF.Tau / sides;
                v.Add(new(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
            }
        }
        var faces = new List<int[]>();
        for (int ring = 0; ring < 2; ring++)
        {
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                faces.Add([ring * sides + i, ring * sides + j, (ring + 1) * sides + j, (ring + 1) * sides + i]);
            }
        }

        faces.Add(Enumerable.Range(0, sides).ToArray());
        faces.Add(Enumerable.Range(2 * sides, sides).ToArray());
        return new Solid3(v.ToArray(), faces.ToArray());
    }

    public static Solid3 Box(float hx, float hy, float hz)
    {
        var v = new Vector3[8];
        // The bits of i choose the signs, bit 0 for x, 1 for y and 2 for z, so corner 5 is (hx,
        // −hy, hz). Each face below holds the four corners that share one bit, listed round the
        // rim.
        for (int i = 0; i < 8; i++) v[i] = new((i & 1) == 0 ? -hx : hx, (i & 2) == 0 ? -hy : hy, (i & 4) == 0 ? -hz : hz);
        int[][] f = [[0, 1, 3, 2], [4, 5, 7, 6], [0, 1, 5, 4], [2, 3, 7, 6], [0, 2, 6, 4], [1, 3, 7, 5]];
        return new Solid3(v, f);
    }

    public static Solid3 Octahedron(float r)
    {
        Vector3[] v = [new(r, 0, 0), new(-r, 0, 0), new(0, r, 0), new(0, -r, 0), new(0, 0, r), new(0, 0, -r)];
        int[][] f = [[0, 2, 4], [2, 1, 4], [1, 3, 4], [3, 0, 4], [2, 0, 5], [1, 2, 5], [3, 1, 5], [0, 3, 5]];
        return new Solid3(v, f);
    }

    /// <summary>Twelve rhombic faces: the garnet habit.</summary>
    public static Solid3 RhombicDodecahedron(float r)
    {
        var v = new List<Vector3>();
        for (int i = 0; i < 8; i++) v.Add(new((i & 1) == 0 ? -r / 2 : r / 2, (i & 2) == 0 ? -r / 2 : r / 2, (i & 4) == 0 ? -r / 2 : r / 2));
        v.Add(new(r, 0, 0)); v.Add(new(-r, 0, 0)); v.Add(new(0, r, 0)); v.Add(new(0, -r, 0)); v.Add(new(0, 0, r)); v.Add(new(0, 0, -r));
        // Each rhombus joins two axis points and two cube corners between them.
        var faces = new List<int[]>();
        int[] axes = [8, 9, 10, 11, 12, 13];
        for (int a = 0; a < 6; a++)
        {
            for (int b = a + 1; b < 6; b++)
            {
                var pa = v[axes[a]]; var pb = v[axes[b]];
                // Of the 15 pairs, 3 are opposite and have a product of −r²; the others are
                // perpendicular and give the 12 faces.
                if (Vector3.Dot(pa, pb) != 0) continue; // opposite axes
                // Two corners lie on the positive side of both axes. For +x and +y they are 3 and
                // 7, giving the face [8, 3, 10, 7], flat because its points all have x + y = r.
                // With r = 0 no corner passes and corners[0] throws.
                var corners = Enumerable.Range(0, 8).Where(c => Vector3.Dot(v[c], pa) > 0 && Vector3.Dot(v[c], pb) > 0).ToArray();
                faces.Add([axes[a], corners[0], axes[b], corners[1]]);
            }
        }

        return new Solid3(v.ToArray(), faces.ToArray());
    }

    /// <summary>Two n-sided pyramids joined at their base (scorodite, sapphire-like points).</summary>
    public static Solid3 Bipyramid(int sides, float radius, float top, float bottom)
    {
        var v = new List<Vector3>();
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            v.Add(new(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
        }
        // bottom is a depth, so a positive value points down. The tips take indices sides and
        // sides + 1, right after the ring.
        v.Add(new(0, top, 0)); v.Add(new(0, -bottom, 0));
        var faces = new List<int[]>();
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            faces.Add([i, j, sides]);
            faces.Add([j, i, sides + 1]);
        }
        return new Solid3(v.ToArray(), faces.ToArray());
    }
}
