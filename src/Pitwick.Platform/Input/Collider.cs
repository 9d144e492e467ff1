using System.Numerics;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Platform.Input;

/// <summary>A hit box for the point hit test: a rectangle of <see cref="size"/> (local units) around the object.</summary>
public sealed class BoxCollider : Component
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;

    public bool Contains(Vector3 world)
    {
        var go = gameObject;
        Vector3 s = go.LossyScale, c = go.Position;
        float hw = MathF.Abs(size.X * s.X) / 2f, hh = MathF.Abs(size.Y * s.Y) / 2f;
        float cx = c.X + offset.X * s.X, cy = c.Y + offset.Y * s.Y;
        return world.X >= cx - hw && world.X <= cx + hw && world.Y >= cy - hh && world.Y <= cy + hh;
    }
}

/// <summary>The board's "ray": a point test at a world position against objects whose hit layer is in a mask.</summary>
public static class Physics
{
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    /// <summary>The topmost active object with a collider containing the point, whose layer is in the mask:
    /// nearest to the camera (smaller z) first, then the later in the hierarchy.</summary>
    public static GameObject? OverlapPoint(Scene scene, Vector2 world, int layerMask)
    {
        GameObject? best = null;
        float bestZ = float.MaxValue;
        int bestIndex = -1;
        int index = 0;
        var p = new Vector3(world, 0);
        foreach (var root in scene.Roots) Visit(root, ref index);
        return best;

        void Visit(GameObject go, ref int i)
        {
            if (!go.ActiveSelf || go.IsDestroying) return;
            i++;
            if ((layerMask & (1 << go.Layer)) != 0 && go.GetComponent<BoxCollider>() is { enabled: true } col && col.Contains(p))
            {
                float z = go.Position.Z;
                if (z < bestZ || (z == bestZ && i > bestIndex)) { best = go; bestZ = z; bestIndex = i; }
            }
            foreach (var child in go.Children) Visit(child, ref i);
        }
    }
}
