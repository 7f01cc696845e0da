using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Dressing.Ads;
using Gownery.Game.Dressing.Buying;
using Gownery.Game.Dressing.Entry;
using Gownery.Game.Dressing.Photo;
using Gownery.Game.Dressing.Sets;
using Gownery.Game.Dressing.Tools;
using Gownery.Game.Net;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Dressing;

/// <summary>
/// The dressing room: the heroine, the category tabs, the item list and the buttons that open
/// every other window. Clicking an item puts it on or takes it off, or starts the way to get it.
/// Each feature on it is a part of its own, owning its state: the wardrobe tools and keys, the
/// ads, the contest entry, the capture, the purchase of an item and the saving of a set; the
/// room keeps the costume and the lists, and hands its buttons on to them.
/// </summary>
public sealed partial class SelectCharWindow : GameWindow
{
    public SelectCharWindow()
    {
        Tools = new WardrobeTools(this);
        Keys = new RoomKeys(this);
        Ads = new RoomAds(this);
        Entry = new ContestEntry(this);
        Photo = new RoomCapture(this);
        Purchase = new ItemPurchase(this);
        Saving = new SetSaving(this);
    }

    public WardrobeTools Tools { get; }
    public RoomKeys Keys { get; }
    public RoomAds Ads { get; }
    public ContestEntry Entry { get; }
    public RoomCapture Photo { get; }
    public ItemPurchase Purchase { get; }
    public SetSaving Saving { get; }

    /// <summary>The A/B comparison (a scene reference).</summary>
    public CompareWindow? m_CompareWindow;

    public const string CostumeFileName = "CurCostumeState";
    public static readonly int[] DefaultCostume = [0, 328, 139, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, 321, -1, -1, -1, -1, -1, -1];

    public CharSlot? m_CharSlot;
    public CategoryTable? m_pCurCAT;

    /// <summary>The title picture under every window: the room covers it whole, so it is put away while the room is open.</summary>
    public SceneObject? m_TitleArea;
    public DeckInfo m_CurDeckInfo = new();

    /// <summary>The category tabs, a bar scrolled across, and the items of the tab shown.</summary>
    public CellList<ItemTabSlot>? m_TabList;
    public CellList<ItemListSlot>? m_ItemList;

    public int[] m_iDefaultIndex = new int[DeckInfo.SlotCount];
    public SceneObject? m_ControlsRoot;
    public Label? m_LeftTimeLabel;
    /// <summary>The plate around the job countdown, shown only while a job runs (a scene reference).</summary>
    public SceneObject? m_LeftTimeRoot;
    public float fUpdateAlbaTime;
    public float fUpdateRealTime;
    public Label? m_RealTimeLabel;

    public List<ItemTabSlot> m_SlotList => m_TabList?.m_SlotList ?? [];
    public List<ItemListSlot> m_SlotList2 => m_ItemList?.m_SlotList ?? [];

    protected override int PanelId => 700;

    protected internal override bool ClosesOnBack => false;

    protected override void Bind()
    {
        m_TabList = RequireList<ItemTabSlot>(701, 702, 703, across: true);
        m_ItemList = RequireList<ItemListSlot>(710, 711, 712);
        m_CharSlot = Require<CharSlot>(713);
        m_ControlsRoot = Require<SceneObject>(726);
        m_LeftTimeLabel = Require<Label>(731);
        m_RealTimeLabel = Require<Label>(734);
        m_JobCaption = Require<Label>(20115);


        Button(720, nameof(ClickDeckBtn));
        Button(721, nameof(ClickSaveBtn));
        Button(722, nameof(ClickContestBtn));
        Button(723, nameof(ClickContestRankingBtn));
        Button(724, nameof(ClickUploadContestBtn));
        Button(725, nameof(ClickCaptureBtn));
        Button(727, nameof(ClickShowAdsBtn));
        Button(728, nameof(ClickShopBtn));
        Button(729, nameof(ClickAlbaBtn));
        Button(732, nameof(ClickHelpBtn));
        Button(733, nameof(ClickOptionBtn));
        Button(735, nameof(ClickChatBtn));
        Button(736, nameof(ClickChangeNickNameBtn));

        Array.Copy(DefaultCostume, m_iDefaultIndex, DeckInfo.SlotCount);
        Purchase.Bind();
        Saving.Bind();
        Ads.Bind();
        Entry.Bind();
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
        Tools.m_History.Clear();
        Tools.BeginVisit();
        ContestEntry.TellWins(Tools.Marks);
        RefreshWornMarks();
        RefreshWardrobeBar();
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
        Tools.m_History.Record(before, worn);
        m_CharSlot?.SetCostume(m_CurDeckInfo);
        RefreshWornMarks();
        RefreshWardrobeBar();
    }

    public void ClickItemTab(CategoryTable _pCAT)
    {
        m_pCurCAT = _pCAT;
        Tools.ClearSearch();
        UpdateItemList();
        RefreshWardrobeBar();
    }

    /// <summary>The item click: get it when not owned, else put it on or take it off.</summary>
    public void ClickItem(ItemTable pITM)
    {
        Ads.Tapped(pITM);
        var box = Main.m_MessageBoxManager;
        // In try-on mode an unowned item is worn as a preview; getting it waits for Buy all or a tap outside the mode.
        if (pITM.m_isBuy == 0 && !Tools.m_TryOn && Purchase.Offer(pITM)) return;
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
        var takenOff = WardrobeTools.IsPreview(pITM.index) ? Tools.WornBeforePreview(c) : m_iDefaultIndex[c];
        ChangeCostume(w => w[c] = w[c] == pITM.index ? takenOff : pITM.index);
    }

    /// <summary>Changes the worn costume as one undoable step, then redraws, saves and refreshes the marks.</summary>
    public void ChangeCostume(Action<int[]> change)
    {
        var worn = m_CurDeckInfo.m_CostumeIndex;
        var before = (int[])worn.Clone();
        change(worn);
        Tools.m_History.Record(before, worn);
        AfterCostumeChange();
    }

    /// <summary>Redraws what changed, saves the costume and refreshes the marks and the tool row.</summary>
    public void AfterCostumeChange()
    {
        m_CharSlot?.UpdateCharCostume(m_CurDeckInfo);
        SaveCurCostumeState();
        RefreshWornMarks();
        RefreshWardrobeBar();
    }

    public string GetCurDeckString() => DeckInfo.ToCostumeString(m_CurDeckInfo.m_CostumeIndex);

    /// <summary>Writes the worn costume without previews, so a restart never wears what she does not own.</summary>
    public void SaveCurCostumeState() => Main.m_FileIO.writeStringToFile(DeckInfo.ToCostumeString(Tools.OwnedCostume()), CostumeFileName);

    /// <summary>Puts on the costume of the local file; a missing or broken file leaves the costume as it is, an entry that fits no slot gives that slot's default.</summary>
    public void LoadCurCostumeStateFile()
    {
        var line = Main.m_FileIO.readStringFromFile(CostumeFileName);
        if (string.IsNullOrEmpty(line)) return;
        var pieces = CommaList.Pieces(line);
        var parsed = new int[DeckInfo.SlotCount];
        if (pieces.Length < DeckInfo.SlotCount)
        {
            Log.Warn($"{CostumeFileName} holds {pieces.Length} entries, not {DeckInfo.SlotCount}; ignored");
            return;
        }
        for (var i = 0; i < DeckInfo.SlotCount; i++)
        {
            if (pieces[i].Value is { } value) parsed[i] = value;
            else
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
