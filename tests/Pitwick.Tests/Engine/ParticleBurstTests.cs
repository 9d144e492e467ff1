using Pitwick.Platform.Animation;

namespace Pitwick.Tests.Engine;

/// <summary>
/// A frame moves only the bursts with particles in flight: a played burst must still age and lose
/// every particle, on a hidden object too, fly again when played again, and go quietly when destroyed.
/// </summary>
public class ParticleBurstTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)] // hidden right after it was played: its particles still die
    [InlineData(true, true)]   // played again while flying: one burst, twice the particles
    public void A_played_burst_loses_all_its_particles_within_its_longest_life(bool shown, bool twice)
    {
        using var t = new TestScene();
        var go = t.Scene.CreateObject("dust");
        var burst = go.AddComponent<ParticleBurst>();
        burst.count = 5;
        burst.lifeMin = 0.2f;
        burst.lifeMax = 0.5f;
        t.Frames(1);

        burst.Play();
        if (twice) burst.Play();
        if (!shown) go.SetActive(false);
        t.Frames(1);
        Assert.Equal(twice ? 10 : 5, burst.LiveCount);
        t.Frames(20); // half a second
        Assert.Equal(0, burst.LiveCount);

        // Done flying, it flies again when played again.
        go.SetActive(true);
        burst.Play();
        t.Frames(1);
        Assert.Equal(5, burst.LiveCount);
        t.Frames(20);
        Assert.Equal(0, burst.LiveCount);
    }

    [Fact]
    public void A_burst_destroyed_in_flight_is_let_go_and_the_others_fly_on()
    {
        using var t = new TestScene();
        var a = t.Scene.CreateObject("a").AddComponent<ParticleBurst>();
        var b = t.Scene.CreateObject("b").AddComponent<ParticleBurst>();
        foreach (var burst in new[] { a, b }) burst.lifeMin = burst.lifeMax = 0.4f;
        t.Frames(1);
        a.Play();
        b.Play();
        t.Frames(2);
        t.Scene.Destroy(a.gameObject);
        t.Frames(20);
        Assert.Equal(0, b.LiveCount);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level == Pitwick.Platform.Services.LogLevels.Error);
    }
}
