using System.Numerics;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Platform.Animation;

/// <summary>A burst of small pictures flying out of the object and fading (dust, sparkles, coins).</summary>
public sealed class ParticleBurst : Visual
{
    struct Particle
    {
        public Vector2 Pos, Vel;
        public float Age, Life, Size, Spin, Angle;
        public Color Tint;
    }

    readonly List<Particle> _live = new();
    /// <summary>In the scene's list of bursts with particles in flight.</summary>
    internal bool _flying;

    public Sprite? sprite;
    public int count = 12;
    /// <summary>World units per second.</summary>
    public float speedMin = 1f, speedMax = 3f;
    public float lifeMin = 0.4f, lifeMax = 0.9f;
    /// <summary>Particle size in canvas units.</summary>
    public float sizeMin = 14f, sizeMax = 30f;
    public float gravity = -6f;
    /// <summary>Direction spread in degrees around straight up (360: every way).</summary>
    public float spread = 360f;
    public Color[] colors = { Color.White };

    public int LiveCount => _live.Count;
    /// <summary>How many bursts were played (tests look at this).</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        // Nobody would see it fly.
        if (!Scene.Drawn) return;
        var rnd = Scene.EffectsRandom;
        var origin = gameObject.Position;
        for (int i = 0; i < count; i++)
        {
            float angle = (90f + rnd.Range(-spread / 2f, spread / 2f)) * MathF.PI / 180f;
            float speed = rnd.Range(speedMin, speedMax);
            _live.Add(new Particle
            {
                Pos = new Vector2(origin.X, origin.Y),
                Vel = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = rnd.Range(lifeMin, lifeMax),
                Size = rnd.Range(sizeMin, sizeMax),
                Spin = rnd.Range(-360f, 360f),
                Tint = colors.Length == 0 ? Color.White : colors[rnd.Range(0, colors.Length - 1)],
            });
        }
        if (_live.Count > 0) Scene.Flying(this);
    }

    internal void Step(float dt)
    {
        if (_live.Count == 0) return;
        // One pass that keeps the living in order: removing the dead one by one moved the rest each time.
        var live = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_live);
        int kept = 0;
        for (int i = 0; i < live.Length; i++)
        {
            var p = live[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Vel.Y += gravity * dt;
            p.Pos += p.Vel * dt;
            p.Angle += p.Spin * dt;
            live[kept++] = p;
        }
        _live.RemoveRange(kept, live.Length - kept);
    }

    protected internal override void Draw(IRenderer r)
    {
        foreach (var p in _live)
        {
            float k = 1f - p.Age / p.Life;
            var c = Scene.WorldToCanvas(new Vector3(p.Pos, 0));
            float s = p.Size * (0.5f + 0.5f * k);
            var tint = p.Tint.WithAlpha(k * p.Tint.A / 255f);
            if (sprite is null) r.FillCircle(c, s / 2f, tint);
            else r.DrawSprite(sprite, new RectF(c.X - s / 2f, c.Y - s / 2f, s, s), RectF.Unit, p.Angle, tint);
        }
    }
}
