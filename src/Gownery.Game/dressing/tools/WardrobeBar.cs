using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Wardrobe;
using Gownery.Protocol;

namespace Gownery.Game.Dressing.Tools;

/// <summary>
/// The dressing room's tool row and what it shows of the conveniences' state: undo and redo
/// greyed when there is no step, the lock of the tab shown, try-on lit while on, the A badge once
/// a look is kept, the preview bar, and the find row (search field and filter) in place of the tabs.
/// </summary>
public sealed class WardrobeBar : Behaviour
{
    public Button? m_UndoBtn;
    public Button? m_RedoBtn;
    public Sprite? m_KeepIcon;
    public SceneObject? m_TryOnLit;
    public SceneObject? m_CompareBadge;
    public Label? m_FilterLabel;
    public SceneObject? m_PreviewBar;
    public Label? m_PreviewLabel;
    public Label? m_BuyAllLabel;
    public Label? m_TakeOffLabel;
    public Button? m_BuyAllBtn;
    public SceneObject? m_SearchRow;
    public TextInput? m_SearchInput;
    public SceneObject? m_SearchLit;
    public Label? m_NoMatchesLabel;
    public StockUi.HoverHint? m_KeepHint;
    public StockUi.HoverHint? m_TryOnHint;
    public StockUi.HoverHint? m_CompareHint;

    /// <summary>The tab bar the search field stands in for.</summary>
    public SceneObject? m_Tabs;

    private string m_LastQuery = "";

    public bool SearchOpen => m_SearchRow is { ActiveSelf: true };

    /// <summary>The texts that do not change with the state, in the player's language.</summary>
    public void SetTexts()
    {
        if (m_SearchInput is not null)
        {
            m_SearchInput.Placeholder = ErrorList.GetErrorText(WardrobeTexts.SearchPlaceholder);
            m_SearchInput.ModeHint = ErrorList.GetErrorText(WardrobeTexts.KoreanTypingHint);
        }
        m_BuyAllLabel?.Text = ErrorList.GetErrorText(WardrobeTexts.BuyAll);
        m_TakeOffLabel?.Text = ErrorList.GetErrorText(WardrobeTexts.TakeOff);
    }

    public void Refresh(WardrobeTools room)
    {
        if (m_UndoBtn is not null) m_UndoBtn.IsEnabled = room.m_History.CanUndo;
        if (m_RedoBtn is not null) m_RedoBtn.IsEnabled = room.m_History.CanRedo;
        var locked = room.CurrentTab is { } cat && room.m_LockedSlots.Contains(cat.m_Index);
        if (m_KeepIcon is not null) m_KeepIcon.SpriteName = locked ? "ui_icon_keep" : "ui_icon_unkeep";
        m_TryOnLit?.SetActive(room.m_TryOn);
        m_CompareBadge?.SetActive(room.m_CompareA is not null);
        // The hints say what a tap does now.
        m_KeepHint?.m_TextIndex = locked ? WardrobeTexts.Unlock : WardrobeTexts.Lock;
        m_TryOnHint?.m_TextIndex = room.m_TryOn ? WardrobeTexts.TryOnOn : WardrobeTexts.TryOnOff;
        m_CompareHint?.m_TextIndex = room.m_CompareA is null ? WardrobeTexts.CompareKeepA : WardrobeTexts.Compare;
        m_FilterLabel?.Text = ErrorList.GetErrorText(WardrobeTexts.FilterNames[(int)room.m_Filter]);
        m_SearchLit?.SetActive(SearchOpen);

        var previews = room.PreviewItems();
        m_PreviewBar?.SetActive(previews.Count > 0);
        if (previews.Count == 0) return;
        var priced = previews.Where(i => i.m_BuyType == BuyTypes.Jewels).ToList();
        var total = priced.Sum(i => (long)i.m_isPrice).ToString("N0", CultureInfo.InvariantCulture);
        var text = ErrorList.Format(WardrobeTexts.PreviewBar, previews.Count, total);
        if (priced.Count < previews.Count) text += "\n" + ErrorList.Format(WardrobeTexts.PreviewBarOthers, previews.Count - priced.Count);
        m_PreviewLabel?.Text = text;
        if (m_BuyAllBtn is not null) m_BuyAllBtn.IsEnabled = priced.Count > 0 && !room.m_BuyingPreviews;
    }

    /// <summary>Opens the search field over the tab bar, focused, or closes it and clears the search.</summary>
    public void ToggleSearch(WardrobeTools room)
    {
        if (SearchOpen)
        {
            Clear(room);
            return;
        }
        m_SearchRow?.SetActive(true);
        m_Tabs?.SetActive(false);
        m_SearchInput?.Focus();
        room.SetFinding(true);
        Refresh(room);
    }

    /// <summary>Closes the find row: the search and the filter end, and the tab shown lists its own items again.</summary>
    public void Clear(WardrobeTools room)
    {
        if (m_SearchInput is not null) m_SearchInput.Value = "";
        m_LastQuery = "";
        m_SearchRow?.SetActive(false);
        m_Tabs?.SetActive(true);
        room.SetFinding(false);
        Refresh(room);
    }

    /// <summary>What the list should search for: the text and the syllable still being typed.</summary>
    public string Query => m_SearchInput is null ? "" : m_SearchInput.Value + m_SearchInput.Composition;

    /// <summary>Each frame while the field is open: a changed query lists its matches at once, syllable by syllable.</summary>
    public void Step(WardrobeTools room)
    {
        if (!SearchOpen) return;
        var query = Query;
        if (query == m_LastQuery) return;
        m_LastQuery = query;
        room.SetSearchText(query);
    }

    /// <summary>Says the list is empty, and under the favourites filter how an item gets there.</summary>
    public void ShowNoMatches(bool none, ItemFilter filter)
    {
        if (none) m_NoMatchesLabel?.Text = ErrorList.GetErrorText(filter == ItemFilter.Favourites ? WardrobeTexts.NoFavourites : WardrobeTexts.NoMatches);
        m_NoMatchesLabel?.Owner.SetActive(none);
    }
}
