using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.SceneSetup;

/// <summary>The curtain over the start, as the game plays it (the test host turns it off for other tests).</summary>
public class StartCurtainTests
{
    [Fact]
    public void The_start_curtain_covers_the_start_blocks_panels_and_lifts_at_the_end_of_its_animation()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        var w = host.World;
        w.Smithy.StartCurtain = true;
        host.Step();

        var panel = w.Smithy.LoadingP;
        var curtain = panel.GetChild(0).GetChild(0);
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(w.Events.IsLoading);
        // It starts lifted, so that the animation only takes it off.
        Assert.NotEqual(0f, curtain.LocalPosition.Y);

        // Panels cannot be opened meanwhile.
        w.Events.OpenPanel(w.Events.panelSettings);
        host.Step();
        Assert.False(w.Events.panelSettings.ActiveSelf);

        int frames = 0;
        while (w.Events.IsLoading && frames < 40 * 30)
        {
            host.Step();
            frames++;
        }
        Assert.False(w.Events.IsLoading, "the curtain never reached its end");
        Assert.False(panel.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, curtain.LocalPosition);

        w.Events.OpenPanel(w.Events.panelSettings);
        host.RunSeconds(1.1f);
        Assert.True(w.Events.panelSettings.ActiveInHierarchy);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == "ERROR");
    }
}
