using Gownery.Engine.Core;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Wardrobe;

namespace Gownery.Game.Dressing.Tools;

/// <summary>
/// The dressing room cell's own marks beside the shared item cell: the favourite heart (a tap
/// turns it on or off), "new", the try-on mark on an unowned item being worn, the keyboard focus,
/// and the item's name in the player's language when the pointer rests on the cell.
/// </summary>
public sealed class WardrobeCellMarks : Behaviour
{
    public Engine.UI.Sprite? m_Heart;
    public SceneObject? m_NewMark;
    public SceneObject? m_PreviewMark;
    public SceneObject? m_FocusRing;
    public StockUi.HoverHint? m_NameHint;

    public void Show(ItemTable item, bool preview, WardrobeMarks marks)
    {
        if (m_Heart is not null) m_Heart.SpriteName = marks.IsFavourite(item.index) ? "ui_mark_heart_on" : "ui_mark_heart_off";
        m_NewMark?.SetActive(marks.New.Contains(item.index) && !preview);
        m_PreviewMark?.SetActive(preview);
        m_NameHint?.m_Text = Main.m_SelectCharWindow.Tools.SearchIndex.NameOf(item, Main.m_UserData.m_SelectedLanguageIndex);
    }

    public void SetFocused(bool focused) => m_FocusRing?.SetActive(focused);

    public void ClickHeart()
    {
        if (GetComponent<ItemListSlot>()?.m_pITM is not { } item) return;
        var room = Main.m_SelectCharWindow;
        room.Tools.Marks.ToggleFavourite(item.index);
        // Under the favourites filter a heart taken off takes the item out of the list.
        if (room.Tools.m_Filter == ItemFilter.Favourites) room.UpdateItemList();
        else room.RefreshWornMarks();
    }
}
