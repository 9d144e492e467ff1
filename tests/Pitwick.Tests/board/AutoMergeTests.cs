/*
 * Tests the booster that merges equal pieces by itself, from choosing a pair to the glide and the
 * merge on arrival. Each test places pieces on a BoardFixture, lets them settle, sets IsAutoMerge
 * and then runs game time in measured portions. RunToPair stops at the frame where a pair forms,
 * so that a test can interfere before the glide ends. Values follow powers of three, so a merge of
 * two 9s gives 27, and the profit totals must match the sum of the pieces after every such change.
 */
using System.Numerics;
using Pitwick.Board;

namespace Pitwick.Tests.Board;

public class AutoMergeTests
{
    /// <summary>
    /// Leaves out entries whose game object is gone, which would otherwise count as pieces.
    /// </summary>
    static List<MergePrefabController> Pieces(BoardFixture f) => f.W.Spawn._dirts.Where(p => p.gameObject.Exists).ToList();

    static float Sum(BoardFixture f) => Pieces(f).Sum(p => p._currentValue);

    /// <summary>Runs until one piece has chosen a partner; returns the gliding piece and its partner.</summary>
    static (MergePrefabController Mover, MergePrefabController Partner) RunToPair(BoardFixture f)
    {
        for (int i = 0; i < 40; i++)
        {
            // Both pieces of a pair are marked as merging, but the target is set on the one that
            // glides, so the target tells mover from partner.
            var mover = Pieces(f).FirstOrDefault(p => p.IsMerging && p._currentRaycastObjectAUTOmerge is not null);
            if (mover is not null) return (mover, mover._currentRaycastObjectAUTOmerge!.GetComponent<MergePrefabController>()!);
            f.Host.Step();
        }
        throw new Xunit.Sdk.XunitException("no pair formed within a second");
    }

    [Fact]
    public void Four_equal_pieces_pair_up_within_half_a_second_and_the_two_results_merge_again()
    {
        using var f = new BoardFixture();
        foreach (int cell in new[] { 30, 24, 12, 3 }) f.Place(cell, level: 2, value: 9f);
        f.Settle();
        var sm = f.W.Spawn;
        int merges = f.W.Events.MergeCount;
        // A copy, because comparing the live list with itself at the end would prove nothing.
        var quests = f.W.Quests.CurrExpList.ToArray();

        f.W.Events.IsAutoMerge = true;
        // Half a second is enough to form the pairs but too short for a glide to end, so all four
        // pieces still exist.
        f.Host.RunSeconds(0.5f);
        Assert.Equal(4, Pieces(f).Count(p => p.IsMerging));
        Assert.Equal(2, Pieces(f).Count(p => p._currentRaycastObjectAUTOmerge is not null));

        f.Host.RunSeconds(0.55f);
        Assert.Equal(new[] { 3, 3 }, Pieces(f).Select(p => p._prefabLevel));
        Assert.All(Pieces(f), p => Assert.Equal(27f, p._currentValue));
        // Two pieces of 27 make 54; the four 9s before them made 36, so the totals have to be
        // updated at each merge.
        Assert.Equal(54f, sm._TickProfit);
        Assert.Equal(54f, sm._passiveProfit);
        Assert.Equal(2, sm._listOfFloatingNum.Count(n => n.Exists));
        // The board has 30 cells and two are taken, leaving 28 free numbers, which must also stay
        // in ascending order.
        Assert.Equal(28, f.FreeNumbers().Length);
        Assert.Equal(f.FreeNumbers().OrderBy(n => n), f.FreeNumbers());

        // The two results are equal again, level 3 and 27 each, and so pair once more into a
        // single level 4 piece of 81.
        f.Host.RunSeconds(1.5f);
        var last = Assert.Single(Pieces(f));
        Assert.Equal((4, 81f, 81f), (last._prefabLevel, last._prefabLevelMoneyValue, last._currentValue));
        Assert.False(last.IsMerging);
        Assert.Equal(81f, sm._TickProfit);
        Assert.Equal(81f, sm._passiveProfit);
        Assert.Equal(f.W.Spawn.evalueScale, last.gameObject.LocalScale.X, 3);
        Assert.Same(last._ListOfSpriteImages[4], last.gameObject.GetComponent<Pitwick.Platform.UI.SpriteRenderer>()!.sprite);
        Assert.Single(f.W.Events._ArrayOfDirtForMerge);
        Assert.Equal(3, f.W.Gallery.MaxSeeLvlDirt); // one step per merge above the gallery level
        // Automatic merges are not the player's: no merge count, no quest progress.
        Assert.Equal(merges, f.W.Events.MergeCount);
        Assert.Equal(quests, f.W.Quests.CurrExpList);
    }

    [Theory]
    [InlineData(2, 2, false, true)]
    [InlineData(2, 3, false, false)]   // different levels
    [InlineData(43, 43, false, false)] // the top level
    [InlineData(2, 2, true, false)]    // a dig-down is being applied to the pieces
    public void Only_equal_pieces_below_the_top_level_pair_and_not_during_a_dig_down(int levelA, int levelB, bool digDown, bool merges)
    {
        using var f = new BoardFixture();
        f.Place(30, levelA, value: 9f);
        // Both values are 9 even where the levels differ, so it is the level that keeps such a
        // pair apart.
        f.Place(1, levelB, value: 9f);
        f.Settle();
        if (digDown)
        {
            // Held while a dig-down request waits to be carried out.
            f.W.Upgrades.CoolDownUpgDirt = true;
            f.W.Upgrades.TimerDig = 100f;
        }
        f.W.Events.IsAutoMerge = true;
        f.Host.RunSeconds(0.5f);
        Assert.Equal(merges, Pieces(f).Any(p => p.IsMerging));
        f.Host.RunSeconds(1f);
        // A merge leaves one piece of the two; checking again after a further second catches a
        // pair that forms late.
        Assert.Equal(merges ? 1 : 2, Pieces(f).Count);
    }

    [Fact]
    public void A_piece_held_by_the_finger_never_glides_but_can_be_glided_onto()
    {
        using var f = new BoardFixture();
        var held = f.Place(30, level: 2, value: 9f);
        var other = f.Place(1, level: 2, value: 9f);
        f.Settle();
        var grip = held.gameObject.Position;
        f.Host.PointerDown(grip);
        // A small move after the press turns it into a drag, while the piece stays near its own
        // cell.
        f.Host.PointerMove(grip + new Vector3(0.3f, 0.3f, 0f));
        f.W.Events.IsAutoMerge = true;
        f.Host.RunSeconds(1.2f);

        // The free piece glides and disappears into the held one, which is raised to level 3 while
        // still under the finger.
        Assert.False(other.gameObject.Exists);
        Assert.True(held.gameObject.Exists);
        Assert.Equal(3, held._prefabLevel);
        Assert.Equal(27f, f.W.Spawn._TickProfit);
        // Released over its own cell, so that the drop causes no move or merge and the level must
        // remain 3.
        f.Host.PointerUp(f.Cell(30).Position);
        f.Settle();
        Assert.False(held._isOnMouse);
        Assert.Equal(3, held._prefabLevel);
    }

    [Fact]
    public void The_glide_carries_the_piece_to_its_partner_and_goes_on_when_the_booster_ends_meanwhile()
    {
        using var f = new BoardFixture();
        f.Place(30, level: 2, value: 9f);
        f.Place(1, level: 2, value: 9f);
        f.Settle();
        f.W.Events.IsAutoMerge = true;
        var (mover, partner) = RunToPair(f);
        // Switched off once the pair exists: the booster decides whether pairs form, not whether a
        // glide finishes.
        f.W.Events.IsAutoMerge = false;
        var target = partner.gameObject.Position;
        float start = Vector3.Distance(mover.gameObject.Position, target);
        f.Host.RunSeconds(0.25f);
        float halfway = Vector3.Distance(mover.gameObject.Position, target);
        // For a distance of 4 this allows 0.2 to 3.8, which rules out both a piece that stands
        // still and one that jumps to its target.
        Assert.InRange(halfway, 0.05f * start, 0.95f * start);
        f.Host.RunSeconds(0.3f);
        Assert.False(mover.gameObject.Exists);
        Assert.Equal(3, partner._prefabLevel);
    }

    [Fact]
    public void When_the_partner_is_gone_on_arrival_the_piece_goes_back_to_its_cell_and_is_the_fingers_again()
    {
        using var f = new BoardFixture();
        f.Place(30, level: 2, value: 9f);
        f.Place(1, level: 2, value: 9f);
        f.Settle();
        f.W.Events.IsAutoMerge = true;
        var (mover, partner) = RunToPair(f);
        f.W.Events.IsAutoMerge = false;
        // Removes the partner in mid-glide, so the mover arrives where there is nothing to merge
        // with.
        partner.RemoveFromBoard();
        f.Host.RunSeconds(0.6f);

        Assert.True(mover.gameObject.Exists);
        Assert.False(mover.IsMerging || mover.IsGliding);
        Assert.Equal(2, mover._prefabLevel);
        var cell = mover._parentTile!.Position;
        // A resting piece takes the cell's X and Y but its own depth of -0.1.
        Assert.Equal(new Vector3(cell.X, cell.Y, -0.1f), mover.gameObject.Position);

        // A drag to another cell shows that the piece accepts the finger again, which the cleared
        // flags alone would not prove.
        f.Drag(mover.gameObject, f.Cell(15).Position);
        Assert.Equal(15, mover.CellNumber);
    }

    [Fact]
    public void A_partner_raised_by_the_finger_during_the_glide_is_not_raised_again_and_the_totals_stay_right()
    {
        using var f = new BoardFixture();
        foreach (int cell in new[] { 30, 15, 1 }) f.Place(cell, level: 2, value: 9f);
        f.Settle();
        f.W.Events.IsAutoMerge = true;
        var (mover, partner) = RunToPair(f);
        // With three equal pieces one is left over, and it is the one not marked as merging.
        var third = Pieces(f).Single(p => !p.IsMerging);
        // The finger raises the partner to level 3 before the mover arrives, so the two levels no
        // longer match.
        f.Drag(third.gameObject, partner.gameObject.Position);
        Assert.Equal(3, partner._prefabLevel);
        f.Host.RunSeconds(1.5f);

        Assert.True(mover.gameObject.Exists);
        Assert.Equal(2, mover._prefabLevel);
        Assert.Equal(3, partner._prefabLevel);
        Assert.False(mover.IsMerging || partner.IsMerging);
        // One piece of 27 and one of 9 make 36. The booster is still on, but levels 3 and 2 cannot
        // pair, so the board stays like this.
        Assert.Equal(36f, Sum(f));
        Assert.Equal(Sum(f), f.W.Spawn._TickProfit);
        Assert.Equal(Sum(f), f.W.Spawn._passiveProfit);
    }

    [Fact]
    public void A_gliding_piece_cannot_be_picked_up_and_merges_with_its_partner_on_arrival()
    {
        using var f = new BoardFixture();
        foreach (int cell in new[] { 30, 15, 1 }) f.Place(cell, level: 2, value: 9f);
        f.Settle();
        f.W.Events.IsAutoMerge = true;
        var (mover, partner) = RunToPair(f);
        var third = Pieces(f).Single(p => !p.IsMerging);
        // RunToPair returns when the partner is chosen; the glide itself starts with the next
        // frame.
        f.Host.Step();
        Assert.True(mover.IsGliding);

        // The finger presses on the gliding piece and drags towards the third one.
        var grip = mover.gameObject.Position;
        var aim = third.gameObject.Position;
        f.Host.PointerDown(grip);
        // Halfway to the third piece is where a piece in the finger's grip would now be, which the
        // position check below relies on.
        f.Host.PointerMove((grip + aim) / 2f);
        Assert.Null(f.W.Board.DraggedPiece);
        Assert.False(mover._isOnMouse);
        Assert.NotEqual((grip + aim) / 2f, mover.gameObject.Position);
        f.Host.PointerMove(aim);
        // Letting go on the third piece would merge the two if the mover had been picked up; the
        // third must therefore keep level 2.
        f.Host.PointerUp(aim);

        Assert.Equal((2, true), (third._prefabLevel, third.gameObject.Exists));
        f.Host.RunSeconds(0.5f);
        Assert.False(mover.gameObject.Exists);
        Assert.Equal(3, partner._prefabLevel);
        Assert.Equal(2, third._prefabLevel);
        // The pair gives 27 and the untouched third piece 9, so the sum is 36.
        Assert.Equal(36f, Sum(f));
        Assert.Equal(Sum(f), f.W.Spawn._TickProfit);
        Assert.Equal(Sum(f), f.W.Spawn._passiveProfit);
    }
}
