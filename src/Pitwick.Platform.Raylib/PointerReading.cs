using System.Numerics;

namespace Pitwick.Platform.Raylib;

/// <summary>What the window reported after one input poll: the button's edges and level, in canvas units.</summary>
readonly record struct PointerReading(
    Vector2 Position,
    bool Pressed,
    bool Released,
    bool Down,
    bool Focused = true,
    bool OnScreen = true,
    float Wheel = 0f);
