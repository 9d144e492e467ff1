namespace Pitwick.Progression;

public sealed partial class GalleryUI
{
    /// <summary>Opens the information panel of a level: its picture and its name.</summary>
    public void ShowItemGalleryButt(int index)
    {
        _timeEvents.OpenCellGallery(ItemInfoGall);
        var sprites = _spawnManager._ListOfSpriteImages;
        if (index >= 0 && index < sprites.Count) ImageItemInfo.sprite = sprites[index];
        TextItemInfo.text = NamesOfDirts(index + 1, "");
    }
}
