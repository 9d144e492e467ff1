namespace Pitwick.Platform.Raylib;

/// <summary>The characters baked into the font atlas: everything the two languages and the HUD use.</summary>
static class FontCodepoints
{
    public static int[] Build()
    {
        var set = new SortedSet<int>();
        AddRange(set, 32, 126);        // ASCII
        AddRange(set, 160, 255);       // Latin-1: « » × · ° ©
        AddRange(set, 0x400, 0x45F);   // Cyrillic, Ё ё included
        AddRange(set, 0x2010, 0x2027); // dashes, quotes „ “ ” ‘ ’, • … ‰ nearby
        AddRange(set, 0x2190, 0x2195); // arrows ← ↑ → ↓ ↔ ↕
        int[] symbols =
        [
            0x2030, 0x2039, 0x203A,  // ‰ ‹ ›
            0x20AC, 0x20BD,          // € ₽
            0x2116, 0x2122,          // № ™
            0x2212, 0x221E, 0x2248,  // − ∞ ≈
            0x23F1, 0x231B,          // ⏱ ⌛
            0x25A0, 0x25A1, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x25CB, // ■ □ ▲ ▶ ▼ ◀ ● ○
            0x2605, 0x2606,          // ★ ☆
            0x2630, 0x2699, 0x26A1,  // ☰ ⚙ ⚡
            0x2665, 0x266A,          // ♥ ♪
            0x2713, 0x2714, 0x2715, 0x2716, 0x2717, // ✓ ✔ ✕ ✖ ✗
            0x2B50,                  // ⭐
            0xFFFD,                  // replacement character
        ];
        foreach (var s in symbols) set.Add(s);
        return [.. set];
    }

    static void AddRange(SortedSet<int> set, int first, int last)
    {
        for (int c = first; c <= last; c++) set.Add(c);
    }
}
