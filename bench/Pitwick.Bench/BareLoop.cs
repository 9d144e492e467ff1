/*
 * Opens a raylib window, builds its textures, font and labels once, then draws one fixed scene
 * until the window closes or SIGTERM sets the stop flag. Each pass is bracketed by the nested
 * stats object's Begin and End, and the loop then sleeps until the next frame is due, so the wait
 * is outside the measured time. After the loop it prints the summary, and GPU resources are
 * released before the window that owns their context.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pitwick.Bench;

/// <summary>
/// The yardstick for the window figures: a plain raylib loop drawing a scene shaped like the game's
/// (a background, 30 sprites, 30 Latin and Cyrillic labels, 20 panels) at 40 frames a second, with
/// nothing else. It prints when its first frame is shown and, on SIGTERM, the same frame cost line
/// the game writes at its end.
/// </summary>
static unsafe class BareLoop
{
    public const string FirstFrameLine = "bare loop: first frame shown";
    public const string Title = "bare loop";
    const int Fps = 40, Width = 540, Height = 960;
    const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Volatile because the signal handler sets it from another thread while the draw loop polls
    /// it.
    /// </summary>
    static volatile bool s_stop;

    public static int Run()
    {
        // Cancelling the default action keeps the process alive, so the loop can finish its frame
        // and print the summary.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; s_stop = true; });
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        InitWindow(Width, Height, Title);
        // Zero turns off raylib's own frame limiter, which would otherwise wait inside EndDrawing
        // and be counted as work.
        SetTargetFPS(0);

        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        // Cyrillic letters from U+0400 to U+045F; with the 95 printable ASCII characters the font
        // atlas holds 191 glyphs. A label using any other character would not draw properly.
        for (int c = 0x400; c < 0x460; c++) codepoints.Add(c);
        var cps = codepoints.ToArray();
        var font = File.Exists(FontFile) ? LoadFontEx(FontFile, 64, cps, cps.Length) : GetFontDefault();
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);

        var backImage = GenImageGradientLinear(432, 366, 0, new Color(60, 44, 30, 255), new Color(20, 14, 10, 255));
        var back = LoadTextureFromImage(backImage);
        UnloadImage(backImage);
        var spriteImage = GenImageGradientRadial(160, 160, 0.2f, new Color(230, 180, 90, 255), new Color(0, 0, 0, 0));
        var sprite = LoadTextureFromImage(spriteImage);
        UnloadImage(spriteImage);
        SetTextureFilter(back, TextureFilter.Bilinear);
        SetTextureFilter(sprite, TextureFilter.Bilinear);

        var labels = new byte[30][];
        // The labels are encoded once, so drawing them allocates nothing per frame. The closing
        // zero byte is needed because raylib reads C strings.
        for (int i = 0; i < labels.Length; i++)
            labels[i] = System.Text.Encoding.UTF8.GetBytes((i % 2 == 0 ? $"Gold {i * 137}" : $"Золото {i * 137}") + "\0");

        var stats = new BareStats();
        long frameTicks = Stopwatch.Frequency / Fps, next = Stopwatch.GetTimestamp();
        bool first = true;
        while (!s_stop && !WindowShouldClose())
        {
            stats.Begin();
            float t = (float)GetTime();
            BeginDrawing();
            ClearBackground(new Color(18, 14, 12, 255));
            DrawTexturePro(back, new Rectangle(0, 0, back.Width, back.Height), new Rectangle(0, 0, Width, Height * 0.48f), Vector2.Zero, 0f, Color.White);
            for (int i = 0; i < 30; i++)
            {
                // Five columns and six rows, each sprite bobbing by up to 2 pixels: sprite 7 sits
                // at x = 60 + 2 * 95 = 250 and y = 480 + 78 = 558, give or take 2.
                float x = 60 + (i % 5) * 95, y = 480 + (i / 5) * 78 + MathF.Sin(t + i) * 2f;
                DrawTexturePro(sprite, new Rectangle(0, 0, sprite.Width, sprite.Height), new Rectangle(x, y, 60, 60), Vector2.Zero, 0f, Color.White);
            }
            for (int i = 0; i < 20; i++)
            {
                var r = new Rectangle(8 + (i % 2) * 470, 50 + (i / 2) * 42, 62, 38);
                DrawRectangleRounded(r, 0.3f, 0, new Color(46, 32, 24, 220));
            }
            for (int i = 0; i < labels.Length; i++)
            {
                // Pinned so the garbage collector can't move the bytes while native code reads
                // them.
                fixed (byte* p = labels[i])
                    DrawTextEx(font, (sbyte*)p, new Vector2(90 + (i % 3) * 140, 40 + (i / 3) * 40), 20f, 0f, Color.RayWhite);
            }

            EndDrawing();
            if (first)
            {
                first = false;
                using var self = Process.GetCurrentProcess();
                Console.WriteLine($"{FirstFrameLine} {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after the start");
            }
            stats.End();
            next += frameTicks;
            long now = Stopwatch.GetTimestamp();
            // A loop up to one frame late keeps its schedule and catches up through shorter
            // sleeps; beyond that the debt is dropped. With 25 ms frames, 10 ms late leaves the
            // next deadline alone, while 30 ms late restarts from now rather than rushing several
            // frames.
            if (next < now - frameTicks) next = now;
            if (next > now) Thread.Sleep(TimeSpan.FromTicks((next - now) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        }
        Console.WriteLine(stats.Summary());
        UnloadTexture(back);
        UnloadTexture(sprite);
        // The default font belongs to raylib, which frees it in CloseWindow; only a font loaded
        // here is unloaded, told apart by its texture id.
        if (font.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(font);
        CloseWindow();
        return 0;
    }

    /// <summary>The bare loop's frame costs, written in the shape of the game's end-of-run line.</summary>
    sealed class BareStats
    {
        const int Skipped = 200;
        readonly List<double> _work = new(8192);
        readonly List<long> _bytes = new(8192);
        long _start, _allocated;
        int _frames;

        public void Begin()
        {
            _start = Stopwatch.GetTimestamp();
            _allocated = GC.GetAllocatedBytesForCurrentThread();
        }

        public void End()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocated;
            double ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
            // The first 200 frames, about 5 s at 40 a second, are counted but not sampled.
            // Sampling stops when the lists reach their initial capacity, so they never grow and
            // the meter adds no allocations of its own to the figures.
            if (++_frames <= Skipped || _work.Count == _work.Capacity) return;
            _work.Add(ms);
            _bytes.Add(bytes);
        }

        public string Summary()
        {
            if (_work.Count == 0) return $"window: {_frames} frames drawn, 0 not drawn (hidden)";
            // Sorting in place breaks the pairing between a frame's time and its bytes, so this
            // belongs after the last frame. The median is the upper middle value for an even
            // count, and with 100 samples p95 reads index 95.
            _work.Sort();
            _bytes.Sort();
            return FormattableString.Invariant(
                $"window: {_frames} frames drawn, 0 not drawn (hidden); after the first {Skipped}: main-thread work per frame median {_work[_work.Count / 2]:0.000} ms, p95 {_work[(int)(_work.Count * 0.95)]:0.000} ms; managed bytes allocated per frame median {_bytes[_bytes.Count / 2]}, mean {_bytes.Average():0.0}");
        }
    }
}
