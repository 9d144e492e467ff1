using System.Numerics;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Platform.UI;

/// <summary>
/// Something an object draws. Drawing order: lower <see cref="SortingOrder"/> first, then farther
/// from the camera first (larger world z), then hierarchy order.
/// </summary>
public abstract class Visual : Component
{
    public int SortingOrder;

    /// <summary>The object's rectangle on the canvas (centre pivot), from its world position and size.</summary>
    public RectF CanvasRect(Vector2 localSize)
    {
        var go = gameObject;
        Vector3 s = go.LossyScale;
        Vector2 c = Scene.WorldToCanvas(go.Position);
        float w = MathF.Abs(localSize.X * s.X) * Scene.CanvasUnitsPerWorldUnit;
        float h = MathF.Abs(localSize.Y * s.Y) * Scene.CanvasUnitsPerWorldUnit;
        return new RectF(c.X - w / 2f, c.Y - h / 2f, w, h);
    }

    /// <summary>The canvas units one local unit of this object covers vertically.</summary>
    public float CanvasUnitsPerLocalUnit => MathF.Abs(gameObject.LossyScale.Y) * Scene.CanvasUnitsPerWorldUnit;

    protected internal abstract void Draw(IRenderer r);
}

/// <summary>A picture in the world (pieces, miners, backdrops). Its size is the sprite's size times the scale.</summary>
public sealed class SpriteRenderer : Visual
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    /// <summary>Size at scale 1 in local units; null uses the sprite's own size.</summary>
    public System.Numerics.Vector2? size;

    protected internal override void Draw(IRenderer r)
    {
        if (sprite is null || color.A == 0) return;
        var rect = CanvasRect(size ?? sprite.WorldSize);
        var src = flipX ? new RectF(1, 0, -1, 1) : RectF.Unit;
        r.DrawSprite(sprite, rect, src, gameObject.WorldRotation, color);
    }
}

public enum FillMethod { Horizontal, Vertical }

/// <summary>A UI picture filling the object's rectangle; without a sprite, a plain (rounded) rectangle of its colour.</summary>
public sealed class Image : Visual
{
    public Sprite? sprite;
    public Color color = Color.White;
    /// <summary>How much of the picture shows, 0..1, from the left (or the bottom).</summary>
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float cornerRadius;
    public bool preserveAspect;
    /// <summary>A touch that begins on this picture belongs to the UI, not to the board.</summary>
    public bool raycastTarget;

    protected internal override void Draw(IRenderer r)
    {
        if (color.A == 0) return;
        var rect = CanvasRect(gameObject.Size);
        if (preserveAspect && sprite is not null)
        {
            float aspect = sprite.WorldSize.X / sprite.WorldSize.Y;
            float w = rect.Width, h = rect.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            rect = new RectF(rect.X + (rect.Width - w) / 2f, rect.Y + (rect.Height - h) / 2f, w, h);
        }
        float fill = Math.Clamp(float.IsFinite(fillAmount) ? fillAmount : 0f, 0f, 1f);
        if (fill <= 0f) return;
        RectF src = RectF.Unit;
        if (fill < 1f)
        {
            if (fillMethod == FillMethod.Horizontal)
            {
                rect = rect with { Width = rect.Width * fill };
                src = new RectF(0, 0, fill, 1);
            }
            else
            {
                float h = rect.Height * fill;
                rect = new RectF(rect.X, rect.Bottom - h, rect.Width, h);
                src = new RectF(0, 1 - fill, 1, fill);
            }
        }
        float radius = cornerRadius * CanvasUnitsPerLocalUnit;
        if (sprite is null) r.FillRect(rect, color, radius);
        else r.DrawSprite(sprite, rect, src, gameObject.WorldRotation, color);
    }
}
