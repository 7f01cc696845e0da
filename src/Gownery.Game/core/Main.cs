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
/// to every active object of its subtree that binds (<see cref="IInitGUI"/>) (itself first, depth-first pre-order). Every frame it
/// advances the server clock by the device clock's movement since the previous frame, and lets
/// Escape close the top-most open window.
/// </summary>
public sealed class Main : Behaviour
{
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
    public static Gallery.GalleryWindow m_GalleryWindow = null!;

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
    public Gallery.GalleryWindow? temp_GalleryWindow;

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
    /// Copies every temp_ field into its slot; a slot the scene leaves empty is named in the log
    /// as a fault. Written out slot by slot, so a slot without its twin fails to compile.
    /// </summary>
    internal void CopySlots()
    {
        Fill(ref m_GameTableManager, temp_GameTableManager, nameof(m_GameTableManager));
        Fill(ref m_Stage, temp_Stage, nameof(m_Stage));
        Fill(ref m_UserData, temp_UserData, nameof(m_UserData));
        Fill(ref m_LoginWindow, temp_LoginWindow, nameof(m_LoginWindow));
        Fill(ref m_SelectCharWindow, temp_SelectCharWindow, nameof(m_SelectCharWindow));
        Fill(ref m_MessageBoxManager, temp_MessageBoxManager, nameof(m_MessageBoxManager));
        Fill(ref m_FileIO, temp_FileIO, nameof(m_FileIO));
        Fill(ref m_PHPServerLayer, temp_PHPServerLayer, nameof(m_PHPServerLayer));
        Fill(ref m_ShopWindow, temp_ShopWindow, nameof(m_ShopWindow));
        Fill(ref m_ShopPopUpWindow, temp_ShopPopUpWindow, nameof(m_ShopPopUpWindow));
        Fill(ref m_GoldPanel, temp_GoldPanel, nameof(m_GoldPanel));
        Fill(ref m_AdmobRewardAds, temp_AdmobRewardAds, nameof(m_AdmobRewardAds));
        Fill(ref m_ContestRankingWindow, temp_ContestRankingWindow, nameof(m_ContestRankingWindow));
        Fill(ref m_ContestWindow, temp_ContestWindow, nameof(m_ContestWindow));
        Fill(ref m_DeckListWindow, temp_DeckListWindow, nameof(m_DeckListWindow));
        Fill(ref m_CaptureWindow, temp_CaptureWindow, nameof(m_CaptureWindow));
        Fill(ref m_AlbaWindow, temp_AlbaWindow, nameof(m_AlbaWindow));
        Fill(ref m_PauseWindow, temp_PauseWindow, nameof(m_PauseWindow));
        Fill(ref m_SFXManager, temp_SFXManager, nameof(m_SFXManager));
        Fill(ref m_TutorialWindow, temp_TutorialWindow, nameof(m_TutorialWindow));
        Fill(ref m_NormalChatting_Window, temp_NormalChatting_Window, nameof(m_NormalChatting_Window));
        Fill(ref m_CreateNickNameWindow, temp_CreateNickNameWindow, nameof(m_CreateNickNameWindow));
        Fill(ref m_JewelHistoryWindow, temp_JewelHistoryWindow, nameof(m_JewelHistoryWindow));
        Fill(ref m_GalleryWindow, temp_GalleryWindow, nameof(m_GalleryWindow));
    }

    private static void Fill<T>(ref T slot, T? value, string name) where T : class
    {
        if (value is null) Log.Warn($"registry slot not filled: {name} (empty in the scene)");
        else slot = value;
    }

    /// <summary>
    /// Every behaviour that binds at boot, on the objects active now, the boot object first
    /// (depth-first pre-order). A failing one is logged with its object's path; the rest still bind.
    /// </summary>
    private void BroadcastInitGUI()
    {
        foreach (var o in Owner.SelfAndDescendants().ToList())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var b in o.GetComponents<IInitGUI>().ToList())
            {
                try { b.InitGUI(); }
                catch (Exception e)
                {
                    Log.Error($"{o.Path} ({b.GetType().Name}.InitGUI) failed", e);
                }
            }
        }
    }
}
