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

    /// <summary>The booted game whose registry the static names below reach.</summary>
    private static GameScope Game => GameScope.Current;

    // Registry slots: written once at boot, only read afterwards.
    public static GameTableManager m_GameTableManager { get => Game.m_GameTableManager; set => Game.m_GameTableManager = value; }
    public static Stage m_Stage { get => Game.m_Stage; set => Game.m_Stage = value; }
    public static UserData m_UserData { get => Game.m_UserData; set => Game.m_UserData = value; }
    public static LoginWindow m_LoginWindow { get => Game.m_LoginWindow; set => Game.m_LoginWindow = value; }
    public static MessageBoxManager m_MessageBoxManager { get => Game.m_MessageBoxManager; set => Game.m_MessageBoxManager = value; }
    public static FileIO m_FileIO { get => Game.m_FileIO; set => Game.m_FileIO = value; }
    public static PHPServerLayer m_PHPServerLayer { get => Game.m_PHPServerLayer; set => Game.m_PHPServerLayer = value; }
    public static GoldPanel m_GoldPanel { get => Game.m_GoldPanel; set => Game.m_GoldPanel = value; }
    public static PauseWindow m_PauseWindow { get => Game.m_PauseWindow; set => Game.m_PauseWindow = value; }
    public static SFXManager m_SFXManager { get => Game.m_SFXManager; set => Game.m_SFXManager = value; }
    public static SelectCharWindow m_SelectCharWindow { get => Game.m_SelectCharWindow; set => Game.m_SelectCharWindow = value; }
    public static DeckListWindow m_DeckListWindow { get => Game.m_DeckListWindow; set => Game.m_DeckListWindow = value; }
    public static TutorialWindow m_TutorialWindow { get => Game.m_TutorialWindow; set => Game.m_TutorialWindow = value; }
    public static Guide.FirstRunGuide m_FirstRunGuide { get => Game.m_FirstRunGuide; set => Game.m_FirstRunGuide = value; }
    public static AlbaWindow m_AlbaWindow { get => Game.m_AlbaWindow; set => Game.m_AlbaWindow = value; }
    public static ContestWindow m_ContestWindow { get => Game.m_ContestWindow; set => Game.m_ContestWindow = value; }
    public static ContestRankingWindow m_ContestRankingWindow { get => Game.m_ContestRankingWindow; set => Game.m_ContestRankingWindow = value; }
    public static CreateNickNameWindow m_CreateNickNameWindow { get => Game.m_CreateNickNameWindow; set => Game.m_CreateNickNameWindow = value; }
    public static AdmobRewardAds m_AdmobRewardAds { get => Game.m_AdmobRewardAds; set => Game.m_AdmobRewardAds = value; }
    public static ShopWindow m_ShopWindow { get => Game.m_ShopWindow; set => Game.m_ShopWindow = value; }
    public static ShopPopUpWindow m_ShopPopUpWindow { get => Game.m_ShopPopUpWindow; set => Game.m_ShopPopUpWindow = value; }
    public static NormalChatting_Window m_NormalChatting_Window { get => Game.m_NormalChatting_Window; set => Game.m_NormalChatting_Window = value; }
    public static JewelHistoryWindow m_JewelHistoryWindow { get => Game.m_JewelHistoryWindow; set => Game.m_JewelHistoryWindow = value; }
    public static CaptureWindow m_CaptureWindow { get => Game.m_CaptureWindow; set => Game.m_CaptureWindow = value; }
    public static Gallery.GalleryWindow m_GalleryWindow { get => Game.m_GalleryWindow; set => Game.m_GalleryWindow = value; }
    public static OutfitCodes.OutfitCodeWindow m_OutfitCodeWindow { get => Game.m_OutfitCodeWindow; set => Game.m_OutfitCodeWindow = value; }

    /// <summary>Server time, seconds since 1970-01-01 UTC.</summary>
    public static double m_ServerTime { get => Game.m_ServerTime; set => Game.m_ServerTime = value; }

    /// <summary>Device local time at the last clock advance.</summary>
    public static DateTime m_LastCheckTime { get => Game.m_LastCheckTime; set => Game.m_LastCheckTime = value; }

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
    public Guide.FirstRunGuide? temp_FirstRunGuide;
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
    public OutfitCodes.OutfitCodeWindow? temp_OutfitCodeWindow;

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
        var game = Game;
        Fill(ref game.m_GameTableManager, temp_GameTableManager, nameof(m_GameTableManager));
        Fill(ref game.m_Stage, temp_Stage, nameof(m_Stage));
        Fill(ref game.m_UserData, temp_UserData, nameof(m_UserData));
        Fill(ref game.m_LoginWindow, temp_LoginWindow, nameof(m_LoginWindow));
        Fill(ref game.m_SelectCharWindow, temp_SelectCharWindow, nameof(m_SelectCharWindow));
        Fill(ref game.m_MessageBoxManager, temp_MessageBoxManager, nameof(m_MessageBoxManager));
        Fill(ref game.m_FileIO, temp_FileIO, nameof(m_FileIO));
        Fill(ref game.m_PHPServerLayer, temp_PHPServerLayer, nameof(m_PHPServerLayer));
        Fill(ref game.m_ShopWindow, temp_ShopWindow, nameof(m_ShopWindow));
        Fill(ref game.m_ShopPopUpWindow, temp_ShopPopUpWindow, nameof(m_ShopPopUpWindow));
        Fill(ref game.m_GoldPanel, temp_GoldPanel, nameof(m_GoldPanel));
        Fill(ref game.m_AdmobRewardAds, temp_AdmobRewardAds, nameof(m_AdmobRewardAds));
        Fill(ref game.m_ContestRankingWindow, temp_ContestRankingWindow, nameof(m_ContestRankingWindow));
        Fill(ref game.m_ContestWindow, temp_ContestWindow, nameof(m_ContestWindow));
        Fill(ref game.m_DeckListWindow, temp_DeckListWindow, nameof(m_DeckListWindow));
        Fill(ref game.m_CaptureWindow, temp_CaptureWindow, nameof(m_CaptureWindow));
        Fill(ref game.m_AlbaWindow, temp_AlbaWindow, nameof(m_AlbaWindow));
        Fill(ref game.m_PauseWindow, temp_PauseWindow, nameof(m_PauseWindow));
        Fill(ref game.m_SFXManager, temp_SFXManager, nameof(m_SFXManager));
        Fill(ref game.m_TutorialWindow, temp_TutorialWindow, nameof(m_TutorialWindow));
        Fill(ref game.m_FirstRunGuide, temp_FirstRunGuide, nameof(m_FirstRunGuide));
        Fill(ref game.m_NormalChatting_Window, temp_NormalChatting_Window, nameof(m_NormalChatting_Window));
        Fill(ref game.m_CreateNickNameWindow, temp_CreateNickNameWindow, nameof(m_CreateNickNameWindow));
        Fill(ref game.m_JewelHistoryWindow, temp_JewelHistoryWindow, nameof(m_JewelHistoryWindow));
        Fill(ref game.m_GalleryWindow, temp_GalleryWindow, nameof(m_GalleryWindow));
        Fill(ref game.m_OutfitCodeWindow, temp_OutfitCodeWindow, nameof(m_OutfitCodeWindow));
    }

    private static void Fill<T>(ref T slot, T? value, string name) where T : class
    {
        if (value is null) Log.Warn($"registry slot not filled: {name} (empty in the scene)");
        else Game.Filled.Add(slot = value);
    }

    /// <summary>True when the boot copied this object into one of the slots.</summary>
    internal static bool HasSlot(object service) => Game.Filled.Contains(service);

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
