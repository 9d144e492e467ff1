using System.Runtime.CompilerServices;

namespace Pitwick.Art;

/// <summary>
/// Seeded value noise on an integer lattice with smooth interpolation. Pure integer hashing,
/// so the same seed gives the same picture on every machine.
/// </summary>
public sealed class ValueNoise
{
    const int Bits = 9, Size = 1 << Bits, Mask = Size - 1;
    // One shared table of lattice values; a seed picks its own window into it and flips it.
    // Looking values up is several times faster than hashing every corner.
    static readonly float[] s_table = BuildTable();

    readonly int _ox, _oy;
    readonly bool _swap;

    public ValueNoise(int seed)
    {
        uint h = Hash((uint)seed * 0x9E3779B9u + 0x7F4A7C15u);
        _ox = (int)(h & Mask);
        _oy = (int)((h >> Bits) & Mask);
        _swap = ((h >> 30) & 1) != 0;
    }

    static uint Hash(uint h)
    {
        h ^= h >> 15; h *= 0x2C1B3C6Du;
        h ^= h >> 12; h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    static float[] BuildTable()
    {
        var t = new float[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
                t[y * Size + x] = (Hash(0x51ED270Bu ^ ((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u)) & 0xFFFFFF) / 16777215f;
        }

        return t;
    }

    /// <summary>The noise value at a lattice point, in 0..1 (the lattice repeats every 512 cells).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Lattice(int x, int y)
    {
        if (_swap) (x, y) = (y, x);
        return s_table[(((y + _oy) & Mask) << Bits) | ((x + _ox) & Mask)];
    }

    /// <summary>Smooth noise in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float At(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)fx, iy = (int)fy;
        float tx = x - fx, ty = y - fy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        var t = s_table;
        int x0 = (ix + _ox) & Mask, x1 = (ix + 1 + _ox) & Mask, y0 = ((iy + _oy) & Mask) << Bits, y1 = ((iy + 1 + _oy) & Mask) << Bits;
        float a, b, c, d;
        if (_swap)
        {
            // transposed window: x picks the row
            int ax0 = ((ix + _oy) & Mask) << Bits, ax1 = ((ix + 1 + _oy) & Mask) << Bits, ay0 = (iy + _ox) & Mask, ay1 = (iy + 1 + _ox) & Mask;
            a = t[ax0 | ay0]; b = t[ax1 | ay0]; c = t[ax0 | ay1]; d = t[ax1 | ay1];
        }
        else
        {
            a = t[y0 | x0]; b = t[y0 | x1]; c = t[y1 | x0]; d = t[y1 | x1];
        }
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers, normalised to 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Fbm(float x, float y, int octaves = 4, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += At(x, y) * amp;
            norm += amp;
            amp *= gain;
            // Shift each octave so lattice lines do not line up.
            x = x * 2.03f + 17.1f;
            y = y * 2.03f + 9.7f;
        }
        return sum / norm;
    }

    /// <summary>Noise folded around its middle: thin bright ridges, for veins and cracks.</summary>
    public float Ridge(float x, float y, int octaves = 3)
    {
        float n = Fbm(x, y, octaves);
        return 1f - MathF.Abs(n - 0.5f) * 2f;
    }
}
