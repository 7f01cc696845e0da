using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Dressing;

/// <summary>
/// The dressing room: the heroine, the category tabs, the item list and the buttons that open
/// every other window. Clicking an item puts it on or takes it off, or starts the way to get it.
/// </summary>
public sealed partial class SelectCharWindow : GameWindow
{
    public const string CostumeFileName = "CurCostumeState";
    public static readonly int[] DefaultCostume = [0, 328, 139, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, 321, -1, -1, -1, -1, -1, -1];

    public CharSlot? m_CharSlot;
    public CategoryTable? m_pCurCAT;

    /// <summary>The title picture under every window: the room covers it whole, so it is put away while the room is open.</summary>
    public SceneObject? m_TitleArea;
    public DeckInfo m_CurDeckInfo = new();

    public Panel? m_ScrollListPanel;
    public ScrollView? m_ScrollList;
    public Grid? m_Grid;
    public SceneObject? m_SlotTemplate;
    public float m_UpdateInvenLefeTime = ListRefresh.Disarmed;

    public Panel? m_ScrollListPanel2;
    public ScrollView? m_ScrollList2;
    public Grid? m_Grid2;
    public SceneObject? m_SlotTemplate2;
    public float m_UpdateInvenLefeTime2 = ListRefresh.Disarmed;

    public int[] m_iDefaultIndex = new int[DeckInfo.SlotCount];
    public SceneObject? m_ControlsRoot;
    public ItemTable? m_pBuyItemTable;
    public Label? m_LeftTimeLabel;
    /// <summary>The plate around the job countdown, shown only while a job runs (a scene reference).</summary>
    public SceneObject? m_LeftTimeRoot;
    public float fUpdateAlbaTime;
    public float fUpdateRealTime;
    public Label? m_RealTimeLabel;

    private CellPool<ItemTabSlot>? m_TabPool;
    private CellPool<ItemListSlot>? m_ItemPool;

    public List<ItemTabSlot> m_SlotList => m_TabPool?.m_SlotList ?? [];
    public List<ItemListSlot> m_SlotList2 => m_ItemPool?.m_SlotList ?? [];

    protected override int PanelId => 700;

    protected internal override bool ClosesOnBack => false;

    protected override void Bind()
    {
        m_ScrollList = UI_IDManager.FindInID<ScrollView>(701);
        m_ScrollListPanel = UI_IDManager.FindInID<Panel>(701);
        m_Grid = UI_IDManager.FindInID<Grid>(702);
        m_SlotTemplate = UI_IDManager.FindInID<SceneObject>(703);
        m_SlotTemplate?.SetActive(false);
        m_ScrollList2 = UI_IDManager.FindInID<ScrollView>(710);
        m_ScrollListPanel2 = UI_IDManager.FindInID<Panel>(710);
        m_Grid2 = UI_IDManager.FindInID<Grid>(711);
        m_SlotTemplate2 = UI_IDManager.FindInID<SceneObject>(712);
        m_SlotTemplate2?.SetActive(false);
        m_CharSlot = UI_IDManager.FindInID<CharSlot>(713);
        m_ControlsRoot = UI_IDManager.FindInID<SceneObject>(726);
        m_LeftTimeLabel = UI_IDManager.FindInID<Label>(731);
        m_RealTimeLabel = UI_IDManager.FindInID<Label>(734);

        m_TabPool = new CellPool<ItemTabSlot>(() => m_SlotTemplate, () => m_Grid?.Owner);
        m_ItemPool = new CellPool<ItemListSlot>(() => m_SlotTemplate2, () => m_Grid2?.Owner);

        Button(720, nameof(ClickDeckBtn));
        Button(721, nameof(ClickSaveBtn));
        Button(722, nameof(ClickContestBtn));
        Button(723, nameof(ClickContestRankingBtn));
        Button(724, nameof(ClickUploadContestBtn));
        Button(725, nameof(ClickCaptureBtn));
        Button(727, nameof(ClickShowAdsBtn));
        Button(728, nameof(ClickShopBtn));
        Button(729, nameof(ClickAlbaBtn));
        Button(730, nameof(ClickDateBtn));
        Button(732, nameof(ClickHelpBtn));
        Button(733, nameof(ClickOptionBtn));
        Button(735, nameof(ClickChatBtn));
        Button(736, nameof(ClickChangeNickNameBtn));

        Array.Copy(DefaultCostume, m_iDefaultIndex, DeckInfo.SlotCount);
        Answers.On(Requests.BuyItem, RES_buyitem).On(Requests.SaveCostume, RES_savecostume).On(Requests.AdsReward, RES_adsreward);
        Boxes.On(GameMessageType.BuyItem, REQ_buyitem).On(GameMessageType.SaveDeck, REQ_savecostume);
        RegisterContestEntry();
        BindWardrobe();
    }

    public override void CloseWindow()
    {
        base.CloseWindow();
        m_TitleArea?.SetActive(true);
    }

    public override void OpenWindow()
    {
        base.OpenWindow();
        m_TitleArea?.SetActive(false);
        UpdateItemTabList();
        m_pCurCAT = Main.m_GameTableManager.Find_CAT_Table(2);
        UpdateItemList();
        SetChar(new DeckInfo());
        LoadCurCostumeStateFile();
        // Opening is no step to undo; what is new is told once per visit.
        m_History.Clear();
        BeginVisit();
        m_TabWarmIn = 0;
    }

    /// <summary>Wears a copy of the given costume, empty slots filled from the default, and redraws in full (one undoable step).</summary>
    public void SetChar(DeckInfo _pDeckInfo)
    {
        var given = _pDeckInfo.m_CostumeIndex;
        var worn = m_CurDeckInfo.m_CostumeIndex;
        var before = (int[])worn.Clone();
        for (var i = 0; i < given.Length && i < worn.Length; i++)
            worn[i] = given[i] == -1 ? m_iDefaultIndex[i] : given[i];
        m_History.Record(before, worn);
        m_CharSlot?.SetCostume(m_CurDeckInfo);
        RefreshWornMarks();
        RefreshWardrobeBar();
    }

    public void ClickItemTab(CategoryTable _pCAT)
    {
        m_pCurCAT = _pCAT;
        // A tab is a way out of a search: its own items again.
        ClearSearch();
        UpdateItemList();
        RefreshWardrobeBar();
    }

    /// <summary>The item click: get it when not owned, else put it on or take it off.</summary>
    public void ClickItem(ItemTable pITM)
    {
        m_LastTappedItem = pITM;
        var t = pITM.m_BuyType;
        var box = Main.m_MessageBoxManager;
        // In try-on mode an unowned item is worn as a preview; getting it waits for Buy all or a tap outside the mode.
        if (pITM.m_isBuy == 0 && !m_TryOn)
        {
            switch (t)
            {
                case BuyTypes.Contest:
                    box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(121), -1);
                    return;
                case BuyTypes.Job:
                    box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(122), -1);
                    return;
                case BuyTypes.Jewels:
                    if (Main.m_UserData.m_HaveJewel < pITM.m_isPrice)
                    {
                        box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(108), -1);
                        return;
                    }
                    m_pBuyItemTable = pITM;
                    box.Add_Message(GameMessageType.BuyItem, ErrorList.Format(109, pITM.m_isPrice), pITM.index);
                    return;
                case >= BuyTypes.PackFirst:
                    if (Main.m_GameTableManager.Find_SHT_TableByPackIndex(t) is { } pack)
                        Main.m_ShopPopUpWindow.OpenWindow(pack);
                    return;
                case BuyTypes.Ad:
                    TakeAdItem(pITM);
                    return;
            }
        }
        var c = pITM.Category;
        if (c < 0 || c >= m_CurDeckInfo.m_CostumeIndex.Length)
        {
            Log.Warn($"item {pITM.index} has category {c}, which is no costume slot");
            return;
        }
        var worn = m_CurDeckInfo.m_CostumeIndex;
        if (worn[c] != pITM.index && !CostumeRules.Allows(worn, c, pITM.index))
        {
            // Put on, it would not show and would take off what is worn there: say what it needs.
            box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(CostumeRules.NeedsBlouseText), -1);
            return;
        }
        // A preview tapped again gives back what she wore there before trying on.
        var takenOff = IsPreview(pITM.index) ? WornBeforePreview(c) : m_iDefaultIndex[c];
        ChangeCostume(w => w[c] = w[c] == pITM.index ? takenOff : pITM.index);
    }

    public string GetCurDeckString() => DeckInfo.ToCostumeString(m_CurDeckInfo.m_CostumeIndex);

    /// <summary>Writes the worn costume without previews, so a restart never wears what she does not own.</summary>
    public void SaveCurCostumeState() => Main.m_FileIO.writeStringToFile(DeckInfo.ToCostumeString(OwnedCostume()), CostumeFileName);

    /// <summary>Puts on the costume of the local file; a missing or broken file leaves the costume as it is, an entry that fits no slot gives that slot's default.</summary>
    public void LoadCurCostumeStateFile()
    {
        var line = Main.m_FileIO.readStringFromFile(CostumeFileName);
        if (string.IsNullOrEmpty(line)) return;
        var pieces = line.Split(',');
        var parsed = new int[DeckInfo.SlotCount];
        if (pieces.Length < DeckInfo.SlotCount)
        {
            Log.Warn($"{CostumeFileName} holds {pieces.Length} entries, not {DeckInfo.SlotCount}; ignored");
            return;
        }
        for (var i = 0; i < DeckInfo.SlotCount; i++)
        {
            if (!int.TryParse(pieces[i], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out parsed[i]))
            {
                Log.Warn($"{CostumeFileName} entry {i} is not a number; ignored");
                return;
            }
        }
        var worn = m_CurDeckInfo.m_CostumeIndex;
        for (var i = 0; i < DeckInfo.SlotCount; i++) worn[i] = FitsSlot(parsed[i], i) ? parsed[i] : m_iDefaultIndex[i];
        SetChar(m_CurDeckInfo);
    }

    // An entry naming no item, or an item of another slot, would leave her without that piece.
    private static bool FitsSlot(int item, int slot)
    {
        if (item == -1) return false;
        if (Main.m_GameTableManager.Find_ITM_Table(item) is { } row && row.Category == slot) return true;
        Log.Warn($"{CostumeFileName} entry {slot} names item {item}, which is no item of that slot; the slot's default is worn");
        return false;
    }
}
