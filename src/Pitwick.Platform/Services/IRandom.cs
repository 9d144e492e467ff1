namespace Pitwick.Platform.Services;

/// <summary>Random numbers. Nothing in the game uses a static random.</summary>
public interface IRandom
{
    /// <summary>A uniform integer with both bounds inclusive; returns <paramref name="min"/> when max &lt;= min.</summary>
    int Range(int min, int max);

    /// <summary>A uniform float in [min, max].</summary>
    float Range(float min, float max);
}
