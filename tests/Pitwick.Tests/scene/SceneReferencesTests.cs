/*
 * Checks that a scene with an unfilled reference is refused, and that the refusal says exactly
 * which one. Start builds a whole game session on a headless backend and lets a test empty a
 * reference after the build but before the check, so the failure surfaces as a
 * MissingReferenceException out of the start itself. The last two tests put the nested components
 * Wired and Derived into a small scene by hand and call SceneReferences.Check directly. Assertions
 * read both the exception's Missing entries and its message text.
 */
using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;
using Pitwick.Tests.Engine;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.SceneSetup;

public class SceneReferencesTests
{
    /// <summary>
    /// With removeWire left null the scene is checked as it was built. The manual clock, seed 1 and
    /// fixed web answer keep runs alike.
    /// </summary>
    static GameSession Start(TempFolder folder, Action<GameWorld>? removeWire = null)
        => GameSession.Create(new HeadlessBackend(), folder.Path, new MemoryLog(), new ManualClock(GameHost.DefaultStart),
            new SeededRandom(1), new GameOptions(), "en-US", web: FixedWebGet.Reachable(), beforeReferenceCheck: removeWire);

    [Fact]
    public void The_built_scene_leaves_no_reference_empty()
    {
        using var folder = new TempFolder();
        var session = Start(folder);
        Assert.Empty(SceneReferences.Find(session.Scene));
    }

    [Fact]
    public void A_reference_the_build_left_empty_fails_the_start_naming_its_component_and_field()
    {
        using var folder = new TempFolder();
        var failure = Assert.Throws<MissingReferenceException>(() => Start(folder, w => w.Money.moneyScoreText = null!));

        var missing = Assert.Single(failure.Missing);
        Assert.IsType<Pitwick.Economy.MoneyScore>(missing.Component);
        Assert.Equal("moneyScoreText", missing.Field);
        Assert.Contains("MoneyScore.moneyScoreText on 'Systems/MoneyScore'", failure.Message);
    }

    [Fact]
    public void An_empty_item_of_a_wired_array_is_named_with_its_index()
    {
        using var folder = new TempFolder();
        // Index 4 has to exist: with fewer than five items the assignment would throw an index
        // exception, and Assert.Throws accepts only the exact type it names.
        var failure = Assert.Throws<MissingReferenceException>(() => Start(folder, w => w.Chests.ChestsList1Butt[4] = null!));

        Assert.Equal("ChestsList1Butt[4]", Assert.Single(failure.Missing).Field);
        Assert.Contains("ChestUI.ChestsList1Butt[4]", failure.Message);
    }

    [Fact]
    public void Every_empty_reference_is_named_at_once()
    {
        using var folder = new TempFolder();
        var failure = Assert.Throws<MissingReferenceException>(() => Start(folder, w =>
        {
            w.Events.panelUpg = null!;
            w.Board._timeEvents = null!;
        }));

        // Sorted, so the expectation does not depend on which component the check visits first.
        Assert.Equal(["DirtBase._timeEvents", "TimeEvents.panelUpg"],
            failure.Missing.Select(m => $"{m.Component.GetType().Name}.{m.Field}").Order());
    }

    [Fact]
    public void A_reference_declared_nullable_may_stay_empty()
    {
        using var folder = new TempFolder();
        // Start returning at all is the main proof here, since a reported reference would have
        // thrown.
        var session = Start(folder, w => w.Money.PotionCounttext = null);
        Assert.Null(session.World.Money.PotionCounttext);
    }

    /// <summary>
    /// Caption, Panel and the null put into Buttons must be reported; Hint, FilledWhenStarted and
    /// the two null items of Optional must not. Writing null! only quiets the compiler: the
    /// declared type stays non-nullable, unlike Label?.
    /// </summary>
    sealed class Wired : Component
    {
        public Label Caption = null!;
        public Label? Hint { get; set; }
        [SetInStart] public Label FilledWhenStarted = null!;
        public GameObject Panel { get; set; } = null!;
        public List<Button> Buttons = [];
        public Button?[] Optional = new Button?[2];
    }

    sealed class Derived : Base;

    /// <summary>
    /// The private field is declared here and not on Derived, so finding it takes a look at the
    /// base type too. Inherited returns the same null but must not add a second entry.
    /// </summary>
    abstract class Base : Component
    {
        readonly Label _inherited = null!;
        public Label Inherited => _inherited;
    }

    [Fact]
    public void Properties_private_fields_of_base_classes_and_list_items_are_checked_and_nullable_or_start_filled_ones_are_not()
    {
        using var test = new TestScene();
        var go = test.Scene.CreateObject("Holder");
        var child = test.Scene.CreateObject("Child", go);
        var wired = go.AddComponent<Wired>();
        wired.Buttons.Add(null!);
        child.AddComponent<Derived>();

        var failure = Assert.Throws<MissingReferenceException>(() => SceneReferences.Check(test.Scene));

        // Order counts in this comparison: the parent's entries come before the child's, and those
        // of Wired in the order they are declared.
        Assert.Equal(["Wired.Caption on 'Holder'", "Wired.Panel on 'Holder'", "Wired.Buttons[0] on 'Holder'", "Derived._inherited on 'Holder/Child'"],
            failure.Missing.Select(m => m.ToString()));
    }

    [Fact]
    public void The_same_empty_reference_on_many_copies_of_an_object_is_one_line_with_its_count()
    {
        using var test = new TestScene();
        for (int i = 0; i < 3; i++) test.Scene.CreateObject("Piece").AddComponent<Derived>();

        var failure = Assert.Throws<MissingReferenceException>(() => SceneReferences.Check(test.Scene));

        // Missing keeps all three entries; only the message folds equal lines into one with a
        // count.
        Assert.Equal(3, failure.Missing.Count);
        Assert.EndsWith("\nDerived._inherited on 'Piece' (x3)", failure.Message);
    }
}
