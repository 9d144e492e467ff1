/*
 * Tests levelling up from experience: the pace of levels, the fossils awarded, the banner, its
 * sound and the level labels. Each test writes level, bar and experience straight into the level
 * component and runs the host in steps of about a second, as at most one level is gained per
 * second. The first run is slightly longer so that it surely passes the first check.
 */
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Economy;

public class LevelTests
{
    [Fact]
    public void Experience_past_the_bar_gives_one_level_a_second_with_its_fossils()
    {
        using var f = new BoardFixture();
        var lvl = f.W.Level;
        lvl.Currentlvl = 2;
        lvl.EXPtoTheNExtLvl = 30f;
        lvl.CurrentEXP = 90f;
        float fossils = f.W.Money.fossilsScore;
        f.Host.RunSeconds(1.05f);
        // Level 2 pays its bar of 30 out of 90 and keeps 60, and the next bar is 45. A second
        // later 60 - 45 leaves 15 with a bar of 60. The fossils are five per level reached, 15 and
        // then 20, which makes 35 in total.
        Assert.Equal((3, 60f, 45f), (lvl.Currentlvl, lvl.CurrentEXP, lvl.EXPtoTheNExtLvl));
        Assert.Equal(fossils + 15f, f.W.Money.fossilsScore);
        Assert.Equal("You get 15 Fossils!", lvl.LvlUPText.text);
        f.Host.RunSeconds(1f);
        Assert.Equal((4, 15f, 60f), (lvl.Currentlvl, lvl.CurrentEXP, lvl.EXPtoTheNExtLvl));
        Assert.Equal(fossils + 35f, f.W.Money.fossilsScore);
        // The second level-up hides the banner at once and shows none: one level-up sound in all.
        var audio = (Pitwick.Platform.Backend.HeadlessAudio)f.Host.Backend.Audio;
        Assert.Single(audio.Played, p => p.Clip == f.W.Audio.LvlAudio!.Name);
    }

    [Fact]
    public void A_new_game_needs_five_experience_and_the_label_shows_the_level_after_the_first()
    {
        using var f = new BoardFixture();
        var lvl = f.W.Level;
        f.W.Localization.CurrentLanguage = "ru_RU";
        lvl.CurrentEXP = 5f;
        f.Host.RunSeconds(1.05f);
        // The first bar is 5, so exactly 5 experience is enough: reaching the bar counts, and
        // nothing is left over for the next bar of 15.
        Assert.Equal(1, lvl.Currentlvl);
        Assert.Equal("Ты получаешь 5 Ископаемых!", lvl.LvlUPText.text);
        f.Host.RunSeconds(1f);
        Assert.Equal("1", lvl.CurrentlvlText.text);
        Assert.Equal("0/15", lvl.CurrentExp.text);
    }

    [Fact]
    public void The_level_labels_follow_every_change_of_their_numbers_and_come_back_over_another_text()
    {
        using var f = new BoardFixture();
        var lvl = f.W.Level;
        lvl.Currentlvl = 3;
        lvl.EXPtoTheNExtLvl = 45f;
        lvl.CurrentEXP = 7f;
        // The steps run in order on one world, so each expected text includes the changes before
        // it. The last step overwrites only the labels, which must be restored although no number
        // changed.
        var steps = new (Action Change, string Level, string Exp)[]
        {
            (() => { }, "3", "7/45"),
            (() => { }, "3", "7/45"),
            // Shown rounded: a change that rounds the same shows the same.
            (() => lvl.CurrentEXP = 7.4f, "3", "7/45"),
            (() => lvl.CurrentEXP = 8.6f, "3", "9/45"),
            (() => lvl.EXPtoTheNExtLvl = 60f, "3", "9/60"),
            (() => lvl.Currentlvl = 4, "4", "9/60"),
            (() => { lvl.CurrentlvlText.text = "?"; lvl.CurrentExp.text = "?"; }, "4", "9/60"),
        };
        foreach (var (change, level, exp) in steps)
        {
            change();
            f.Host.RunSeconds(1f);
            Assert.Equal((level, exp), (lvl.CurrentlvlText.text, lvl.CurrentExp.text));
        }
    }
}
