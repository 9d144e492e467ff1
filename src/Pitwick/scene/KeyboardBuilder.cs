using Pitwick.Board;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.SceneSetup;

/// <summary>Adds keyboard play to the built scene: the board's selection and the focus ring over every button.</summary>
public static class KeyboardBuilder
{
    /// <summary>Above everything, the advert card included: the ring is never drawn behind what it points at.</summary>
    public const int RingOrder = 1000;

    public static FocusRing Build(Scene scene, GameWorld world, EscapeCloser escape)
    {
        var keys = world.Board.gameObject.AddComponent<BoardKeys>();
        keys.Board = world.Board;
        keys.Cells = world.Cells.ToList();
        keys.Columns = GameScene.Columns;

        var ring = scene.CreateObject("FocusRing", world.Ui).AddComponent<FocusRing>();
        ring.SortingOrder = RingOrder;
        ring.Escape = escape;
        ring.BoardKeys = keys;
        ring.Drops = world.Drops;
        return ring;
    }
}
