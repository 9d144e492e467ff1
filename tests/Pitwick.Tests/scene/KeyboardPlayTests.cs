using System.Numerics;
using Pitwick.Board;
using Pitwick.Finds;
using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;
using Pitwick.SceneSetup;
using Pitwick.Tests.Board;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.SceneSetup;

/// <summary>The game played with the keys alone: the board's selection, the focus ring, the find key.</summary>
public class KeyboardPlayTests
{
    static FocusRing Ring(GameHost host) => host.Scene.FindComponent<FocusRing>()!;

    /// <summary>Presses Tab until the ring is on the button named <paramref name="name"/>; fails if a whole round does not reach it.</summary>
    static void TabTo(GameHost host, string name)
    {
        var ring = Ring(host);
        for (int i = 0; i < 80; i++)
        {
            if (ring.Focused?.gameObject.Name == name) return;
            host.Press(Key.Tab);
        }
        Assert.Fail($"Tab never reached '{name}'; the ring is on '{ring.Focused?.gameObject.Name ?? "the board"}'");
    }

    static void AssertOnCell(GameWorld w, MergePrefabController piece, int cell)
    {
        Assert.Same(w.Cells[cell - 1], piece._parentTile);
        var at = w.Cells[cell - 1].Position;
        Assert.Equal(new Vector2(at.X, at.Y), new Vector2(piece.gameObject.Position.X, piece.gameObject.Position.Y));
        Assert.Equal(DirtBase.PieceLayer, piece.gameObject.Layer);
        Assert.False(piece._isOnMouse);
    }

    /// <summary>The menu buttons and what each opens (the smithy, locked at first, says why in a dialog).</summary>
    static (string Button, GameObject Opens)[] Menu(GameWorld w) =>
    [
        ("UpgradesButton", w.Upgrades.panelUpgrades!),
        ("QuestsButton", w.Quests.QuestPanel!),
        ("ChestsButton", w.Events.panelChests),
        ("GalleryButton", w.Events.panelGallery),
        ("SmithyButton", w.Events.Warning1),
        ("DailyButton", w.Daily.gameObject.Find("Daily")!),
        ("PrestigeButton", w.Prestige.panelPrestige!),
        ("SettingsButton", w.Events.panelSettings),
        ("BarterButton", w.Money.panelBarter),
    ];

    [Fact]
    public void A_first_session_played_from_the_keyboard_alone()
    {
        using var f = new BoardFixture();
        var (host, w) = (f.Host, f.W);
        var ring = Ring(host);
        var keys = ring.BoardKeys;
        var a = f.Place(29);
        var b = f.Place(30);

        // The first arrow only shows the selection, on the last cell, where digging starts.
        Assert.False(ring.Shown);
        host.Press(Key.Left);
        Assert.True(ring.Shown);
        Assert.True(ring.BoardFocused);
        Assert.Same(w.Cells[29], keys.SelectedCell);

        // Select, pick up, carry, drop on the equal piece: a merge, counted like a dragged one.
        host.Press(Key.Left);
        host.Press(Key.Enter);
        Assert.Same(a, keys.Lifted);
        Assert.True(a._isOnMouse);
        host.Press(Key.Right);
        var over = w.Cells[29].Position;
        Assert.Equal((over.X, over.Y, -0.5f), (a.gameObject.Position.X, a.gameObject.Position.Y, a.gameObject.Position.Z));
        host.Press(Key.Space);
        host.RunSeconds(0.5f);
        Assert.False(a.Exists);
        Assert.Equal(1, b._prefabLevel);
        Assert.Equal(1, w.Events.MergeCount);
        Assert.Contains(w.Cells[28], w.Spawn._listOfAvailableTiles);
        // The new mineral greets the player; the ring goes to its button, Enter answers it.
        host.RunSeconds(1.2f);
        Assert.Same(w.Gallery.NewItemAppear, ring.Scope);
        Assert.Equal("Ok", ring.Focused?.gameObject.Name);
        host.Press(Key.Enter);
        host.RunSeconds(1.2f);
        Assert.Null(ring.Scope);
        Assert.True(ring.BoardFocused);

        // A move to a free cell, up a row.
        host.Press(Key.Enter);
        host.Press(Key.Up);
        host.Press(Key.Enter);
        host.RunSeconds(0.5f);
        AssertOnCell(w, b, 25);
        Assert.Contains(w.Cells[29], w.Spawn._listOfAvailableTiles);
        Assert.DoesNotContain(w.Cells[24], w.Spawn._listOfAvailableTiles);

        // A drop on an unequal piece sends it back; so does Esc.
        var c = f.Place(30);
        host.Press(Key.Enter);
        host.Press(Key.Down);
        host.Press(Key.Enter);
        host.RunSeconds(0.5f);
        AssertOnCell(w, b, 25);
        AssertOnCell(w, c, 30);
        Assert.Equal((1, 0), (b._prefabLevel, c._prefabLevel));
        host.Press(Key.Enter);
        Assert.Same(c, keys.Lifted);
        host.Press(Key.Escape);
        host.RunSeconds(0.5f);
        Assert.Null(keys.Lifted);
        AssertOnCell(w, c, 30);

        // C collects the oldest find.
        w.Drops.SpawnItem(DropSpawner.Fossil);
        w.Drops.SpawnItem(DropSpawner.CopperBar);
        host.RunSeconds(2.1f);
        float fossils = w.Money.fossilsScore, copper = w.Money.CooperCount;
        host.Press(Key.C);
        Assert.Equal((fossils + 1, copper), (w.Money.fossilsScore, w.Money.CooperCount));
        host.Press(Key.C);
        Assert.Equal((fossils + 1, copper + 1), (w.Money.fossilsScore, w.Money.CooperCount));
        host.Press(Key.C);
        Assert.Equal((fossils + 1, copper + 1), (w.Money.fossilsScore, w.Money.CooperCount));

        // Each panel opens from its menu button, takes the ring and closes with Esc; the ring goes back to the button.
        foreach (var (button, opens) in Menu(w))
        {
            TabTo(host, button);
            host.Press(Key.Enter);
            host.RunSeconds(1.5f);
            Assert.True(opens.ActiveInHierarchy, $"{button} opened nothing");
            Assert.Same(opens, ring.Scope);
            Assert.NotNull(ring.Focused);
            Assert.True(IsWithin(ring.Focused!.gameObject, opens), $"the ring is on '{ring.Focused.gameObject.Name}', outside '{opens.Name}'");
            host.Press(Key.Escape);
            host.RunSeconds(1.5f);
            Assert.False(opens.ActiveInHierarchy, $"Esc left '{opens.Name}' open");
            Assert.Null(ring.Scope);
            Assert.Equal(button, ring.Focused?.gameObject.Name);
        }

        // An upgrade bought with the keys.
        w.Money.moneyScore = 1e6f;
        TabTo(host, "UpgradesButton");
        host.Press(Key.Enter);
        host.RunSeconds(1.5f);
        TabTo(host, "Buy");
        Assert.Equal("Row0", ring.Focused!.gameObject.Parent!.Name);
        host.Press(Key.Enter);
        host.Step();
        Assert.Equal(1, w.Upgrades._currentlvlUpgMiningSpeed);
        Assert.True(w.Money.moneyScore < 1e6f);
        host.Press(Key.Escape);
        host.RunSeconds(1.5f);
        Assert.False(w.Upgrades.panelUpgrades!.ActiveInHierarchy);

        // Arrows bring the keys back to the board.
        host.Press(Key.Down);
        Assert.True(ring.BoardFocused);
    }

    [Fact]
    public void The_keys_reach_only_what_a_finger_could_press_and_a_panel_stops_the_board()
    {
        using var f = new BoardFixture();
        var (host, w) = (f.Host, f.W);
        var ring = Ring(host);
        var keys = ring.BoardKeys;
        var a = f.Place(30);

        // Parked off the screen, the booster buttons are out of reach; the board is one stop of the HUD's round.
        Assert.DoesNotContain(ring.Reachable(), b => b.gameObject.Name is "x2BoostButt" or "x100Butt");
        host.Press(Key.Tab);
        host.Press(Key.ShiftTab);
        Assert.True(ring.BoardFocused);
        host.Press(Key.ShiftTab);
        Assert.Same(ring.Reachable()[^1], ring.Focused);

        // A piece carried when a panel opens goes home; the board's keys wait until it closes.
        host.Press(Key.Down);
        host.Press(Key.Enter);
        Assert.Same(a, keys.Lifted);
        w.Events.OpenPanel(w.Events.panelSettings);
        host.RunSeconds(1.5f);
        Assert.Null(keys.Lifted);
        AssertOnCell(w, a, 30);
        host.Press(Key.Left);
        Assert.Same(w.Cells[29], keys.SelectedCell);
        Assert.True(IsWithin(ring.Focused!.gameObject, w.Events.panelSettings));
        host.Press(Key.Escape);
        host.RunSeconds(1.5f);

        // Keys while the finger holds a piece leave the drag alone.
        host.PointerDown(a.gameObject.Position);
        // Pressing the pointer hides the ring; the next key shows it again.
        Assert.False(ring.Shown);
        host.Press(Key.Enter);
        Assert.Null(keys.Lifted);
        Assert.Same(a, w.Board.DraggedPiece);
        host.PointerUp(a.gameObject.Position);
        host.RunSeconds(0.5f);
        AssertOnCell(w, a, 30);

        // C with nothing found, Enter on an empty cell and Esc with nothing open do nothing at all.
        host.Press(Key.C);
        host.Press(Key.Up);
        host.Press(Key.Enter);
        host.Press(Key.Escape);
        Assert.Null(keys.Lifted);
        Assert.True(ring.Shown);
        Assert.Null(w.Board.DraggedPiece);
    }

    [Fact]
    public void The_selection_stops_at_the_edges_of_the_board()
    {
        using var f = new BoardFixture();
        var host = f.Host;
        var keys = Ring(host).BoardKeys;
        host.Press(Key.Right);
        for (int i = 0; i < 7; i++) host.Press(Key.Right);
        Assert.Equal(29, keys.Selected);
        for (int i = 0; i < 7; i++) host.Press(Key.Down);
        Assert.Equal(29, keys.Selected);
        for (int i = 0; i < 7; i++) host.Press(Key.Up);
        Assert.Equal(4, keys.Selected);
        for (int i = 0; i < 7; i++) host.Press(Key.Left);
        Assert.Equal(0, keys.Selected);
    }

    static bool IsWithin(GameObject go, GameObject ancestor)
    {
        for (var g = go; g is not null; g = g.Parent)
            if (g == ancestor) return true;
        return false;
    }

    static string PathIn(GameObject scope, GameObject go)
    {
        var names = new List<string>();
        for (var g = go; g is not null && g != scope; g = g.Parent) names.Add(g.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The ring's round in each panel, top row first and each row left to right; a run of equal names is written once with its count.</summary>
    public static TheoryData<string, string> Rounds() => new()
    {
        { "", "UpgradesButton QuestsButton ChestsButton GalleryButton SmithyButton DailyButton PrestigeButton SettingsButton StatsButton BarterButton" },
        { "UpgradesButton", "Content/TabMoney Content/TabFossils Content/MoneyList/Row0/Buy Content/MoneyList/Row1/Buy Content/MoneyList/Row2/Buy Content/MoneyList/Row3/Buy Content/Close" },
        // A new game has no quest to claim yet: the claim buttons take no clicks.
        { "QuestsButton", "Frame/Close" },
        // Empty slots show no buttons.
        { "ChestsButton", "Frame/Close Frame/List1/TabSlots Frame/List1/TabContents" },  // no chest yet: the three "Put in a slot" buttons are disabled
        // Every cell takes clicks, hidden ones too (a tap on one does nothing, as with the finger).
        { "GalleryButton", "Content/GalleryCell*44 Close" },
        // Locked at first: the dialog that says why.
        { "SmithyButton", "close quest/Ok" },
        { "DailyButton", "Day1/Claim Close" },
        { "PrestigeButton", "Content/TabCoins Content/TabTokens Content/ListCoin/ButtonPrestige Content/Close" },
        { "SettingsButton", "MusicVolume/Quieter MusicVolume/Louder SoundsVolume/Quieter SoundsVolume/Louder en_US ru_RU SaveRows/Export SaveRows/Import SaveRows/Restore LevelNumbersRow/Switch NumberFormatRow/Switch MuteInBackground DesktopNotifications CloudSave Close CloudLoad" },
        { "BarterButton", "Close" },  // with no bars every trade is disabled and the ring passes it by
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void The_focus_order_of_each_panel(string opener, string expected)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.World.Miners.gameObject.SetActive(false);
        host.Step();
        // The cloud buttons show once the sign-in, a task of its own, has answered.
        for (int i = 0; i < 2000 && !host.World.Cloud.butt[0].ActiveSelf; i++)
        {
            Thread.Sleep(5);
            host.Step();
        }
        Assert.True(host.World.Cloud.butt[0].ActiveSelf, "the cloud sign-in never answered");
        var ring = Ring(host);
        if (opener.Length > 0)
        {
            TabTo(host, opener);
            host.Press(Key.Enter);
            host.RunSeconds(1.5f);
        }
        var round = ring.Reachable().Select(b => ring.Scope is null ? b.gameObject.Name : PathIn(ring.Scope, b.gameObject)).ToList();
        var written = new List<string>();
        for (int i = 0; i < round.Count;)
        {
            int j = i;
            while (j < round.Count && round[j] == round[i]) j++;
            written.Add(j - i > 1 ? $"{round[i]}*{j - i}" : round[i]);
            i = j;
        }
        Assert.Equal(expected, string.Join(" ", written));
    }
}
