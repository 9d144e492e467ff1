using System.Numerics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Tests.SceneSetup;

namespace Pitwick.Tests.Engine;

/// <summary>How a label breaks its text into the lines it draws: at each line break, and within a paragraph at its width.</summary>
public class LabelLinesTests
{
    // One canvas unit per local unit: sizes below are canvas units. The recording renderer measures 0.55 of the size per letter.
    static Label Make(Scene scene, string text, float width = 1000f)
    {
        var go = scene.CreateObject("label");
        go.LocalScale = new Vector3(1f / Scene.CanvasUnitsPerWorldUnit);
        go.Size = new Vector2(width, 400f);
        var label = go.AddComponent<Label>();
        label.fontSize = 20f;
        label.shadowColor = Pitwick.Platform.Graphics.Color.Clear;
        label.text = text;
        return label;
    }

    static string[] Lines(Scene scene) => RecordingRenderer.Frame(scene).Texts.Select(t => t.Text).ToArray();

    public static TheoryData<string, float, string[]> Cases => new()
    {
        { "+1.5K/sec", 1000f, ["+1.5K/sec"] },
        { "Level\n12", 1000f, ["Level", "12"] },
        // Empty lines keep their place, at either end as in the middle.
        { "a\n", 1000f, ["a", ""] },
        { "\nb", 1000f, ["", "b"] },
        { "a\n\nb", 1000f, ["a", "", "b"] },
        // 11 units a letter: "aaaa bbbb" (99) fits in 100, the third word goes to its own line; the next paragraph starts afresh.
        { "aaaa bbbb cccc\nd", 100f, ["aaaa bbbb", "cccc", "d"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_label_draws_each_line_of_its_text_wrapped_at_its_width(string text, float width, string[] lines)
    {
        using var t = new TestScene();
        Make(t.Scene, text, width);
        t.Frames(1);
        Assert.Equal(lines, Lines(t.Scene));
    }

    [Fact]
    public void A_changed_text_is_laid_out_again_on_the_next_draw()
    {
        using var t = new TestScene();
        var label = Make(t.Scene, "12");
        t.Frames(1);
        Assert.Equal(["12"], Lines(t.Scene));
        label.text = "13\nnew";
        Assert.Equal(["13", "new"], Lines(t.Scene));
        label.text = "14";
        Assert.Equal(["14"], Lines(t.Scene));
    }
}
