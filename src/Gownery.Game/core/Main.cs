using System.Reflection;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Game.Capture;
using Gownery.Game.Contest;
using Gownery.Game.Chat;
using Gownery.Game.Data;
using Gownery.Game.Dressing;
using Gownery.Game.Jobs;
using Gownery.Game.Net;
using Gownery.Game.Options;
using Gownery.Game.Shop;

namespace Gownery.Game.Core;

/// <summary>
/// The boot object. On its first frame, before any other object's Start: 30 frames per second,
/// every registry slot copied from its temp_ field, the UI id registry built, and InitGUI sent
/// to every active object of its subtree (itself first, depth-first pre-order). Every frame it
/// advances the server clock by the device clock's movement since the previous frame, and lets
/// Escape close the top-most open window.
/// </summary>
public sealed class Main : Behaviour
{
    /// <summary>The service slots, by name without the m_ prefix: the game's 22, then the windows this build adds.</summary>
    public static readonly string[] SlotNames =
    [
        "GameTableManager", "Stage", "UserData", "LoginWindow", "SelectCharWindow", "MessageBoxManager",
        "FileIO", "PHPServerLayer", "ShopWindow", "ShopPopUpWindow", "GoldPanel", "AdmobRewardAds",
        "ContestRankingWindow", "ContestWindow", "DeckListWindow", "CaptureWindow", "AlbaWindow",
        "PauseWindow", "SFXManager", "TutorialWindow", "NormalChatting_Window", "CreateNickNameWindow",
        "JewelHistoryWindow",
    ];

    public const int FrameRate = 30;

    // Registry slots: written once at boot, only read afterwards.
    public static GameTableManager m_GameTableManager = null!;
    public static Stage m_Stage = null!;
    public static UserData m_UserData = null!;
    public static LoginWindow m_LoginWindow = null!;
    public static MessageBoxManager m_MessageBoxManager = null!;
    public static FileIO m_FileIO = null!;
    public static PHPServerLayer m_PHPServerLayer = null!;
    public static GoldPanel m_GoldPanel = null!;
    public static PauseWindow m_PauseWindow = null!;
    public static SFXManager m_SFXManager = null!;
    public static SelectCharWindow m_SelectCharWindow = null!;
    public static DeckListWindow m_DeckListWindow = null!;
    public static TutorialWindow m_TutorialWindow = null!;
    public static AlbaWindow m_AlbaWindow = null!;
    public static ContestWindow m_ContestWindow = null!;
    public static ContestRankingWindow m_ContestRankingWindow = null!;
    public static CreateNickNameWindow m_CreateNickNameWindow = null!;
    public static AdmobRewardAds m_AdmobRewardAds = null!;
    public static ShopWindow m_ShopWindow = null!;
    public static ShopPopUpWindow m_ShopPopUpWindow = null!;
    public static NormalChatting_Window m_NormalChatting_Window = null!;
    public static JewelHistoryWindow m_JewelHistoryWindow = null!;
    public static CaptureWindow m_CaptureWindow = null!;

    /// <summary>Server time, seconds since 1970-01-01 UTC.</summary>
    public static double m_ServerTime;

    /// <summary>Device local time at the last clock advance.</summary>
    public static DateTime m_LastCheckTime = DateTime.MinValue;

    public GameTableManager? temp_GameTableManager;
    public Stage? temp_Stage;
    public UserData? temp_UserData;
    public LoginWindow? temp_LoginWindow;
    public MessageBoxManager? temp_MessageBoxManager;
    public FileIO? temp_FileIO;
    public PHPServerLayer? temp_PHPServerLayer;
    public GoldPanel? temp_GoldPanel;
    public PauseWindow? temp_PauseWindow;
    public SFXManager? temp_SFXManager;
    public SelectCharWindow? temp_SelectCharWindow;
    public DeckListWindow? temp_DeckListWindow;
    public TutorialWindow? temp_TutorialWindow;
    public AlbaWindow? temp_AlbaWindow;
    public ContestWindow? temp_ContestWindow;
    public ContestRankingWindow? temp_ContestRankingWindow;
    public CreateNickNameWindow? temp_CreateNickNameWindow;
    public AdmobRewardAds? temp_AdmobRewardAds;
    public ShopWindow? temp_ShopWindow;
    public ShopPopUpWindow? temp_ShopPopUpWindow;
    public NormalChatting_Window? temp_NormalChatting_Window;
    public JewelHistoryWindow? temp_JewelHistoryWindow;
    public CaptureWindow? temp_CaptureWindow;

    protected internal override void Start()
    {
        World.Time.TargetFrameRate = FrameRate;
        CopySlots();
        UI_IDManager.Init();
        BroadcastInitGUI();
    }

    protected internal override void Update()
    {
        AdvanceServerClock();
        StockUi.BackKey.CloseTopMost(World);
    }

    internal void AdvanceServerClock()
    {
        var now = World.Clock.Now;
        m_ServerTime += (now - m_LastCheckTime).TotalSeconds;
        m_LastCheckTime = now;
    }

    /// <summary>
    /// Copies every declared temp_ field into its slot and names each slot left unfilled: a slot the
    /// scene leaves empty is a fault (warning); a window not in this build yet is only noted.
    /// </summary>
    internal void CopySlots()
    {
        foreach (var name in SlotNames)
        {
            var slot = typeof(Main).GetField("m_" + name, BindingFlags.Public | BindingFlags.Static);
            var value = typeof(Main).GetField("temp_" + name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(this);
            if (slot is null) Log.Info($"registry slot not filled: m_{name} (not in this build)");
            else if (value is null) Log.Warn($"registry slot not filled: m_{name} (empty in the scene)");
            else slot.SetValue(null, value);
        }
    }

    private void BroadcastInitGUI()
    {
        foreach (var o in Owner.SelfAndDescendants().ToList())
            if (o.ActiveInHierarchy) o.SendMessage("InitGUI");
    }
}
