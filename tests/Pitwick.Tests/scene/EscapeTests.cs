using Pitwick.Platform.Backend;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.SceneSetup;

public class EscapeTests
{
    [Fact]
    public void Esc_closes_the_topmost_dialog_first_then_the_open_panel()
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        var settings = e.panelSettings;
        e.OpenPanel(settings);
        f.Host.RunSeconds(1.1f);
        e.ShowQMethod(e.WarningInet);
        f.Host.RunSeconds(0.6f);

        f.Host.Press(Key.Escape);
        f.Host.RunSeconds(0.6f);
        Assert.False(e.WarningInet.ActiveSelf);
        Assert.True(settings.ActiveSelf);

        f.Host.Press(Key.Escape);
        f.Host.RunSeconds(1.2f);
        Assert.False(settings.ActiveSelf);

        // That Esc never quits is the window's to show (WindowInputTests): the host cannot quit by itself.
    }
}
