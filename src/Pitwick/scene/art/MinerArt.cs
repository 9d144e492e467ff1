/*
 * Draws the animation frames of two workers, a miner with a pickaxe and a smith at an anvil, from
 * vector shapes on a square canvas. The two public entry points pair an Outfit with a Rig and hand
 * both to the private Frame, which looks up one pose and derives lean, crouch and limb positions
 * from it. The figure is built back to front on a layer of its own, rimmed, and then placed on the
 * canvas over the ground shadow and, for the smith, the anvil. Impact effects go on last. The
 * static tables are only read, so a frame depends on its arguments alone.
 */
using System.Numerics;

namespace Pitwick.Art;

/// <summary>
/// The little diggers: a bearded miner with a lamp helmet swinging a pickaxe at the ground in front
/// of him (he faces right). One swing is <see cref="FrameCount"/> frames: raise, wind up, swing,
/// strike at <see cref="StrikeFrame"/>, recoil and return, looping back to the first.
/// </summary>
public static class MinerArt
{
    /// <summary>
    /// Must equal the number of poses in s_swing, since a frame number is used directly as an index
    /// into that table. Frames run from 0 to 7; nothing wraps or clamps them, so 8 throws an index
    /// error.
    /// </summary>
    public const int FrameCount = 8;
    /// <summary>The frame in which the pick hits the ground (where the stroke event belongs).</summary>
    public const int StrikeFrame = 4;

    /// <summary>Handle angle per frame, degrees clockwise from straight up, and where the hands are.</summary>
    static readonly (float Angle, float HandX, float HandY)[] s_swing =
    [
        (62, 57, 50), (-8, 50, 26), (-48, 41, 16), (55, 58, 30), (132, 60, 61), (138, 59, 63), (110, 60, 55), (72, 58, 46),
    ];

    static ColorF H(uint rgb) => ColorF.Hex(rgb);

    enum Kind { Miner, Fast, Smith }

    /// <summary>
    /// Colours are stored by role, and the smith reuses the roles for other things: Helmet paints
    /// his headband, Shirt his torso and arms, and Overalls both his legs and his apron. Kind
    /// chooses which extra parts are drawn.
    /// </summary>
    sealed record Outfit(ColorF Helmet, ColorF Shirt, ColorF Overalls, ColorF Beard, ColorF Boots, Kind Kind)
    {
        public bool Fast => Kind == Kind.Fast;
        public bool Smith => Kind == Kind.Smith;
    }

    /// <summary>What one figure swings, and how: the tool upright, its grip, its size and the poses.</summary>
    sealed record Rig(ArtCanvas Tool, Vector2 Grip, float ToolScale, (float Angle, float HandX, float HandY)[] Poses, int Strike);

    static readonly Outfit s_normal = new(H(0xf4c020), H(0xb8703a), H(0x3a6ab0), H(0xf0f0ec), H(0x4a2c18), Kind.Miner);
    static readonly Outfit s_fast = new(H(0xe8302a), H(0xf4f0e8), H(0xc82a24), H(0xe8803a), H(0x2a2a30), Kind.Fast);
    static readonly Outfit s_smith = new(H(0x8a2a20), H(0xd89a70), H(0x6a4028), H(0x4a2e1e), H(0x3a2418), Kind.Smith);

    /// <summary>
    /// Must equal the number of poses in s_hammer. The smith's cycle is shorter than the miner's,
    /// so a caller has to wrap the frame number with the count that belongs to the figure.
    /// </summary>
    public const int SmithFrameCount = 6;
    /// <summary>The smith's frame in which the hammer lands on the anvil.</summary>
    public const int SmithStrikeFrame = 4;

    /// <summary>
    /// Same layout as s_swing: degrees clockwise from upright, then the hand before lean and crouch
    /// are added. Entry 4, the strike, stops at 95 degrees with the hand at y 41, because the
    /// hammer meets an anvil top instead of the ground.
    /// </summary>
    static readonly (float Angle, float HandX, float HandY)[] s_hammer =
    [
        (30, 56, 44), (-20, 50, 26), (-50, 43, 18), (60, 58, 32), (95, 56, 41), (86, 56, 38),
    ];

    /// <summary>One stroke of the smith at his anvil (he faces right), frame by frame.</summary>
    public static ArtCanvas SmithFrame(int frame, int size) =>
        Frame(s_smith, new Rig(ItemArt.HammerUpright(size / 100f * 0.55f), ItemArt.HammerGrip, 0.45f, s_hammer, SmithStrikeFrame), frame, size);

    /// <summary>Frame <paramref name="frame"/> of one swing, <paramref name="size"/> pixels square (each drawn alone, so on several threads).</summary>
    public static ArtCanvas Frame(bool fast, int pickaxeTier, int frame, int size) =>
        Frame(fast ? s_fast : s_normal, new Rig(ItemArt.PickaxeUpright(pickaxeTier, size / 100f * 0.6f), ItemArt.PickaxeGrip, 0.5f, s_swing, StrikeFrame), frame, size);

    /// <summary>
    /// Shared by both figures. Drawing order decides what covers what, so moving a block changes
    /// the overlap even when its coordinates stay the same. Widths and positions are in figure
    /// units and the canvas scales them, so size affects only resolution.
    /// </summary>
    static ArtCanvas Frame(Outfit o, Rig rig, int f, int size)
    {
        // The square shows x -6..112 and y -18..100 of the figure's units: room for the raised tool.
        var c = new ArtCanvas(size, size, size / 118f, -6f, -18f);
        // An index outside the pose table throws here. For the miner's frame 4 this gives a = 132
        // and the hand (60, 61), which lean 3 and crouch 2.2 later move to (63, 63.2).
        var (a, hx, hy) = rig.Poses[f];
        float rad = a * MathF.PI / 180f;
        // Unit vector along the handle towards the tool's head. Screen y grows downward, hence the
        // minus: 0 degrees gives (0, -1), straight up, and 132 degrees gives about (0.74, 0.67),
        // forward and down.
        var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        // lean back winding up, into the blow as it lands, crouching a little
        float lean = a > 90 ? 3f : a < -30 ? -2.5f : a < 0 ? -1.5f : 0f;
        // The limits are strict, so the smith's 95 degree strike gets no crouch. In the miner's
        // swing, 132 and 138 degrees give 2.2 and the recoil at 110 gives 1, which lets him rise
        // in steps after the blow.
        float crouch = a > 120 ? 2.2f : a > 95 ? 1f : 0f;
        var pick = rig.Tool;
        if (o.Smith) Anvil(c, f == rig.Strike);
        var shoulder = new Vector2(41 + lean, 50 + crouch);
        var hand = new Vector2(hx + lean, hy + crouch);
        // The far hand holds the same handle 6.5 units nearer the tool's head, so both hands stay
        // on the shaft at any angle.
        var backHand = hand + dir * 6.5f;
        // Overhead, the arms pass behind the big head rather than across the face.
        bool armsBehindHead = hand.Y < shoulder.Y - 10f;

        // A separate layer lets the outline further down follow the figure and its tool only.
        // Drawn straight onto c, the rim would also run around whatever c already holds.
        var figure = c.Blank();
        // legs and boots
        var hip = new Vector2(40 + lean * 0.3f, 70 + crouch);
        // The feet are fixed points while the hip moves with crouch and with 0.3 of the lean, so
        // the boots stay planted. The lean grows up the body: at lean 3 the hip shifts 0.9, the
        // torso 1.8 and the shoulder the full 3.
        Limb(figure, hip + new Vector2(-4, 0), new(31, 86), 4.8f, o.Overalls.Darken(0.15f));
        Limb(figure, hip + new Vector2(4, 0), new(50, 86), 4.8f, o.Overalls);
        Boot(figure, 30, 88, o.Boots.Darken(0.1f));
        Boot(figure, 50, 88, o.Boots);

        // The tool is drawn exactly once per frame, at one of three depths. Below 20 degrees it
        // lies behind the whole body; otherwise it goes behind the head when the hand is high, or
        // in front of everything when the hand is low. The three conditions exclude each other and
        // have to be changed together.
        bool pickBehind = a < 20f;
        if (pickBehind) DrawPick(figure, rig, hand, a);
        // far arm
        Limb(figure, shoulder + new Vector2(-5, 1), backHand, 3.6f, o.Shirt.Darken(0.2f));
        Glove(figure, backHand, o, 0.15f);
        // body: round torso, overalls with a bib
        var torso = Shape.Ellipse(40 + lean * 0.6f, 60 + crouch, 15, 15.5f);
        figure.Relief(torso, Paints.Linear(28, 46, 54, 76, o.Shirt.Lighten(0.2f), o.Shirt.Darken(0.15f)), new ReliefStyle { Bevel = 12, Specular = 0.1f, Ambient = 0.5f });
        if (o.Smith)
        {
            // a long leather apron from the chest to the knees
            var apron = Shape.Polygon(new Vector2(33 + lean * 0.6f, 52 + crouch), new(49 + lean * 0.6f, 52 + crouch), new(54 + lean * 0.4f, 82 + crouch), new(28 + lean * 0.4f, 82 + crouch)).Offset(2f);
            figure.Relief(apron, Paints.Linear(30, 50, 54, 84, o.Overalls.Lighten(0.2f), o.Overalls.Darken(0.25f)), new ReliefStyle { Bevel = 4, Specular = 0.25f, Ambient = 0.5f });
            figure.Fill(Shape.Capsule(34 + lean * 0.6f, 51 + crouch, 46 + lean * 0.6f, 51 + crouch, 0.9f), H(0x2a1a10));
        }
        else
        {
            // The bib is a rectangle joined to a wide ellipse for the trouser top, then cut to the
            // torso grown by 0.5. The cut keeps cloth from sticking out past the round belly, and
            // the small growth hides the shirt at the edge.
            var bib = Shape.Rect(31 + lean * 0.6f, 58 + crouch, 18, 14, 4).Union(Shape.Ellipse(40 + lean * 0.6f, 68 + crouch, 15, 8.5f)).Intersect(torso.Offset(0.5f));
            figure.Relief(bib, Paints.Linear(30, 58, 50, 78, o.Overalls.Lighten(0.2f), o.Overalls.Darken(0.2f)), new ReliefStyle { Bevel = 6, Specular = 0.1f, Ambient = 0.5f });
            foreach (float sx in new[] { 33f, 47f })
                figure.Fill(Shape.Circle(sx + lean * 0.6f, 60 + crouch, 1.4f), H(0xf0d070));
            figure.Fill(Shape.Rect(26 + lean * 0.6f, 70.5f + crouch, 28, 3.2f, 1.2f).Intersect(torso.Offset(0.6f)), H(0x3a2414));
            figure.Fill(Shape.Rect(38.5f + lean * 0.6f, 70 + crouch, 4, 4.2f, 0.8f), H(0xe8c050));
        }

        // Crouch is in both hand and shoulder and cancels out, so the test comes down to a pose
        // hand above y 40. That holds for the miner's frames 1 to 3 and for the smith's frames 1,
        // 2, 3 and 5.
        if (armsBehindHead)
        {
            if (!(a < 20f)) DrawPick(figure, rig, hand, a);
            Limb(figure, shoulder + new Vector2(3, 1), hand, 3.9f, o.Shirt);
            Glove(figure, hand, o, 0f);
        }
        // head
        var head = new Vector2(44 + lean, 35 + crouch * 0.8f);
        figure.Relief(Shape.Circle(head.X, head.Y, 12.5f), Paints.Linear(head.X - 10, head.Y - 10, head.X + 10, head.Y + 10, H(0xffd8b0), H(0xe0a070)), new ReliefStyle { Bevel = 10, Specular = 0.15f, Ambient = 0.55f });
        // ear
        figure.Relief(Shape.Ellipse(head.X - 7.5f, head.Y + 1, 3, 3.8f), Paints.Solid(H(0xeab080)), new ReliefStyle { Bevel = 2.5f, Ambient = 0.5f });
        // beard: a big soft bush down over the chest
        var beard = Shape.Polygon(
            new Vector2(head.X - 9, head.Y + 1), new(head.X + 12, head.Y + 1), new(head.X + 11, head.Y + 12),
            new(head.X + 4, head.Y + 22), new(head.X - 2, head.Y + 17), new(head.X - 9, head.Y + 10)).Offset(2.5f);
        // The fixed seed gives the same beard texture in every frame, so it does not flicker
        // during the swing. In the bump below, y is sampled at half the rate of x, which stretches
        // the grain downward into strands.
        var n = new ValueNoise(12);
        figure.Relief(beard, Paints.Mottled(Paints.Linear(head.X, head.Y, head.X, head.Y + 24, o.Beard, o.Beard.Darken(0.25f)), n, 0.5f, 0.08f),
            new ReliefStyle { Bevel = 6, Bump = (x, y) => n.Fbm(x * 0.5f, y * 0.25f), BumpHeight = 1.2f, Specular = 0.1f, Ambient = 0.55f });
        // moustache, nose, eye and brow
        figure.Relief(Shape.Ellipse(head.X + 5, head.Y + 6, 8, 3.2f), Paints.Solid(o.Beard.Darken(0.08f)), new ReliefStyle { Bevel = 3, Ambient = 0.6f });
        figure.Relief(Shape.Circle(head.X + 9, head.Y + 2.5f, 4.2f), Paints.Radial(head.X + 8, head.Y + 1.5f, 5, H(0xffb8a0), H(0xe07a60)), new ReliefStyle { Bevel = 4, Specular = 0.35f, Shininess = 20 });
        figure.Fill(Shape.Ellipse(head.X + 4.5f, head.Y - 2.5f, 1.7f, 2.2f), H(0x1e140e));
        figure.Fill(Shape.Circle(head.X + 5, head.Y - 3.2f, 0.6f), ColorF.White);
        figure.Fill(Shape.Capsule(head.X + 1.5f, head.Y - 6, head.X + 7.5f, head.Y - 6.5f, 1.3f), o.Beard.Darken(0.15f));
        if (o.Fast)
        {
            // racing goggles pushed up on the helmet
            figure.Relief(Shape.Rect(head.X - 6, head.Y - 12, 16, 4.6f, 2.3f), Paints.Linear(0, head.Y - 12, 0, head.Y - 7, H(0x9ae8ff), H(0x2a7ab0)), new ReliefStyle { Bevel = 2, Specular = 1f, Shininess = 30 });
        }
        if (o.Smith)
        {
            // a red headband knotted at the back, a shine on the bald crown
            var band = Shape.Circle(head.X, head.Y, 12.9f).Intersect(Shape.Rect(head.X - 14, head.Y - 9.5f, 28, 3.6f));
            // The band is cut from a circle of radius 12.9 against the head's 12.5, so it stands
            // slightly proud of the skin and follows its curve.
            figure.Relief(band, Paints.Linear(0, head.Y - 10, 0, head.Y - 6, o.Helmet.Lighten(0.3f), o.Helmet.Darken(0.2f)), new ReliefStyle { Bevel = 1.6f, Specular = 0.3f });
            figure.Fill(Shape.Capsule(head.X - 12, head.Y - 8, head.X - 17, head.Y - 3, 1.3f).Union(Shape.Capsule(head.X - 12, head.Y - 8, head.X - 18, head.Y - 9, 1.2f)), o.Helmet);
            figure.Fill(Shape.Ellipse(head.X - 2, head.Y - 10, 4, 1.6f), ColorF.White.WithA(0.45f), Blend.Atop, soft: 1f);
        }
        else
        {
        // helmet with its lamp
        var dome = Shape.Circle(head.X + 0.5f, head.Y - 3, 13.5f).Intersect(Shape.Rect(head.X - 16, head.Y - 20, 32, 17));
        var brim = Shape.Ellipse(head.X + 2, head.Y - 3.2f, 16.5f, 3.2f);
        var helmet = dome.Union(brim);
        figure.Relief(helmet, Paints.Linear(head.X - 12, head.Y - 17, head.X + 12, head.Y - 2, o.Helmet.Lighten(0.35f), o.Helmet, o.Helmet.Darken(0.3f)), new ReliefStyle { Bevel = 5, Specular = 0.7f, Shininess = 28 });
        figure.Fill(Shape.Rect(head.X - 1.2f, head.Y - 16.5f, 2.4f, 13, 1.2f).Intersect(dome), o.Fast ? ColorF.White.WithA(0.9f) : o.Helmet.Darken(0.2f), Blend.Atop);
        var lamp = Shape.Rect(head.X + 9, head.Y - 12.5f, 5, 7, 1.6f);
        figure.Relief(lamp, Paints.Linear(0, head.Y - 13, 0, head.Y - 5, H(0xb0b8c0), H(0x50585e)), new ReliefStyle { Bevel = 1.5f, Specular = 0.9f });
        figure.Fill(Shape.Ellipse(head.X + 14, head.Y - 9, 1.5f, 3), H(0xfffbe0));
        }

        if (!armsBehindHead)
        {
            if (!pickBehind) DrawPick(figure, rig, hand, a);
            // near arm over the handle
            Limb(figure, shoulder + new Vector2(3, 1), hand, 3.9f, o.Shirt);
            Glove(figure, hand, o, 0f);
        }

        // ground shadow, then the figure with its rim
        c.Fill(Shape.Ellipse(44, 91, 24, 3.5f), ColorF.Black.WithA(0.35f), soft: 2f);
        // The rim goes on once all parts are in the layer, so it traces the joint silhouette and
        // leaves no dark lines between the limbs.
        figure.Outline(1.1f, H(0x1a0e06));
        c.Draw(figure, 0, 0);

        // The smith leaves here because the rest belongs to the lamp and the pickaxe, and he has
        // neither. His sparks are drawn on c after the figure, so they lie over the hammer.
        if (o.Smith)
        {
            if (f == rig.Strike) Sparks(c, new Vector2(90, 54));
            return c;
        }
        // the lamp's beam
        c.Fill(Shape.Polygon(new Vector2(head.X + 14, head.Y - 11), new(head.X + 34, head.Y - 18), new(head.X + 34, head.Y + 2), new(head.X + 14, head.Y - 7)),
            Paints.Linear(head.X + 14, 0, head.X + 34, 0, H(0xfff4c0).WithA(0.45f), H(0xfff4c0).WithA(0f)), Blend.Add);
        c.Fill(Shape.Circle(head.X + 14.5f, head.Y - 9, 4), Paints.Radial(head.X + 14.5f, head.Y - 9, 4, H(0xfff8d0).WithA(0.8f), H(0xfff0a0).WithA(0f)), Blend.Add);

        // Estimates where the pick's head is, 33 units along the handle. In frame 4 that is about
        // (87.5, 85.3), just above the impact height of 88 used for the dust.
        var tip = hand + dir * 33f;
        if (o.Fast && f is 3 or 4)
        {
            // speed arcs trailing the pick head
            for (int i = 0; i < 3; i++)
            {
                // Radii are 30, 34 and 38 around the shoulder, with each further arc thinner and
                // fainter. The polygon clips the circles to a wedge from just left of upright to
                // about 30 degrees below level, the side the pick sweeps through.
                float r = 30f + i * 4f;
                var arc = Shape.Circle(shoulder.X, shoulder.Y, r).Stroke(1.4f - i * 0.3f)
                    .Intersect(Shape.Polygon(new Vector2(shoulder.X, shoulder.Y), new(shoulder.X - 10, shoulder.Y - 60), new(shoulder.X + 70, shoulder.Y - 40), new(shoulder.X + 70, shoulder.Y + 40)));
                c.Fill(arc, ColorF.White.WithA(0.55f - i * 0.12f));
            }
        }
        // Frames 4 and 5 are written as literals here and in the arcs above, not taken from
        // rig.Strike. If the poses or StrikeFrame move, these tests have to move with them or the
        // dust will fly at the wrong moment.
        if (f is 4 or 5)
        {
            // dust and chips fly where the pick bites
            var hit = new Vector2(MathF.Min(tip.X + 2, 92), 88);
            for (int i = 0; i < 6; i++)
            {
                // Negative angles point upward on screen. A random value of 0.5 gives -90 degrees,
                // straight up. The seeds depend only on the frame and the index, so a frame drawn
                // again gets the same dust.
                float ang = -MathF.PI * (0.15f + 0.7f * ArtKit.Rand(f * 13 + 1, i));
                float dist = (f == 4 ? 4 : 8) + ArtKit.Rand(f * 13 + 2, i) * 5;
                var p = hit + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * dist;
                // Puffs shrink from radius 3.2 to 1.7 over the six. In frame 5 each is 1 unit
                // larger, starts farther out and is fainter, which reads as the same cloud
                // spreading.
                c.Fill(Shape.Circle(p.X, p.Y, 3.2f - i * 0.3f + (f == 5 ? 1 : 0)), H(0xc8a878).WithA(f == 4 ? 0.75f : 0.45f), soft: 1.2f);
            }
            for (int i = 0; i < 4; i++)
            {
                float ang = -MathF.PI * (0.2f + 0.6f * ArtKit.Rand(f * 7 + 3, i));
                var p = hit + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * (f == 4 ? 7 : 12);
                c.Fill(ArtKit.Chunk(p.X, p.Y, 1.6f, 4, i + f), H(0x6a4a2a));
            }
            if (f == 4) c.Sparkle(hit.X - 2, hit.Y - 4, o.Fast ? 7 : 5, H(0xfff0b0));
        }
        return c;
    }

    /// <summary>The anvil in front of the smith, a glowing bar on it when it is struck.</summary>
    static void Anvil(ArtCanvas c, bool struck)
    {
        // Has to run while c is still empty: the outline at the end works on all that the canvas
        // holds, and the figure must come later to stand in front.
        var stand = Shape.Polygon(new Vector2(84, 66), new(94, 66), new(98, 88), new(80, 88)).Offset(1f);
        c.Relief(stand, Paints.Linear(80, 66, 98, 88, H(0x6a5040), H(0x3a2a20)), new ReliefStyle { Bevel = 2, Specular = 0.2f });
        var body = Shape.Polygon(new Vector2(72, 58), new(104, 58), new(110, 54), new(106, 62), new(96, 64), new(94, 68), new(84, 68), new(82, 64), new(74, 62)).Offset(1f);
        c.Relief(body, Paints.Linear(72, 52, 100, 70, H(0xa8b0b8), H(0x4a5058), H(0x22262c)), new ReliefStyle { Bevel = 2.5f, Specular = 0.8f, Shininess = 30 });
        c.Fill(Shape.Rect(73, 57.5f, 32, 1.2f, 0.6f), ColorF.White.WithA(0.5f), Blend.Atop);
        var bar = Shape.Rect(84, 54.5f, 14, 3.2f, 1.5f);
        c.Fill(bar, Paints.Linear(84, 0, 98, 0, H(0xffe070), H(0xff6010)));
        if (struck) c.Fill(Shape.Circle(91, 56, 8), Paints.Radial(91, 56, 8, H(0xffb040).WithA(0.6f), H(0xff6000).WithA(0f)), Blend.Add);
        c.Outline(0.8f, H(0x141414));
        // Blend.Behind puts the shadow beneath the finished anvil, so it can be drawn after the
        // outline without getting a rim itself.
        c.Fill(Shape.Ellipse(90, 89, 14, 2.5f), ColorF.Black.WithA(0.3f), Blend.Behind, soft: 2f);
    }

    static void Sparks(ArtCanvas c, Vector2 at)
    {
        // The seeds 71 and 72 are constants, so the burst looks the same at every blow. Each spark
        // is a streak 2.5 units long on a ray from the impact: with both random values at 0.5 it
        // points straight up and runs from 6.5 to 9 units out.
        for (int i = 0; i < 9; i++)
        {
            float ang = -MathF.PI * (0.1f + 0.8f * ArtKit.Rand(71, i));
            float d = 4f + ArtKit.Rand(72, i) * 10f;
            var p = at + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * d;
            var q = at + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * (d - 2.5f);
            c.Fill(Shape.Capsule(q.X, q.Y, p.X, p.Y, 0.55f), H(0xffd060), Blend.Add);
        }
        c.Sparkle(at.X, at.Y - 1, 6, H(0xfff0b0));
    }

    /// <summary>
    /// Pairs the grip, a point in the tool's own picture, with the hand on the figure, and turns
    /// the pose's degrees into the radians that the canvas takes.
    /// </summary>
    static void DrawPick(ArtCanvas c, Rig rig, Vector2 hand, float angleDeg) =>
        c.Draw(rig.Tool, hand.X, hand.Y, rig.ToolScale, angleDeg * MathF.PI / 180f, rig.Grip.X, rig.Grip.Y);

    /// <summary>
    /// The gradient runs from before a to beyond b, so the order of the ends matters: the lighter
    /// tone sits at a, the shoulder or hip. The bevel equals the radius, which rounds the limb
    /// right up to its middle line.
    /// </summary>
    static void Limb(ArtCanvas c, Vector2 a, Vector2 b, float r, ColorF col)
    {
        c.Relief(Shape.Capsule(a.X, a.Y, b.X, b.Y, r), Paints.Linear(a.X - r, a.Y - r, b.X + r, b.Y + r, col.Lighten(0.15f), col.Darken(0.15f)), new ReliefStyle { Bevel = r, Specular = 0.1f, Ambient = 0.5f });
    }

    static void Glove(ArtCanvas c, Vector2 p, Outfit o, float shade)
    {
        // Shade darkens the far glove by 0.15 and leaves the near one at full colour, which tells
        // the two hands apart where they share a handle.
        var col = (o.Fast ? H(0x2a2a30) : o.Smith ? H(0x5a3a22) : H(0x8a5a30)).Darken(shade);
        c.Relief(Shape.Circle(p.X, p.Y, 4.2f), Paints.Solid(col), new ReliefStyle { Bevel = 4, Specular = 0.2f, Ambient = 0.5f });
    }

    static void Boot(ArtCanvas c, float x, float y, ColorF col)
    {
        // The foot reaches 8 units to the right of x but only 5 to the left, so the toes point the
        // way he faces. The sole ends at y + 2.8, or 90.8 for the y of 88 used here, level with
        // the ground shadow.
        var boot = Shape.Rect(x - 5, y - 5, 13, 7, 3).Union(Shape.Rect(x - 5, y - 8, 8, 6, 2.5f));
        c.Relief(boot, Paints.Solid(col), new ReliefStyle { Bevel = 3, Specular = 0.35f, Ambient = 0.5f });
        c.Fill(Shape.Rect(x - 5.5f, y + 1, 14, 1.8f, 0.9f), col.Darken(0.5f));
    }
}
