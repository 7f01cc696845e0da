using Gownery.Game.Capture;
using Gownery.Game.Chat;
using Gownery.Game.Contest;
using Gownery.Game.Data;
using Gownery.Game.Dressing;
using Gownery.Game.Jobs;
using Gownery.Game.Net;
using Gownery.Game.Options;
using Gownery.Game.Platform;
using Gownery.Game.Shop;

namespace Gownery.Game.Core;

/// <summary>
/// What one booted game keeps behind the static names the code reaches it by (<c>Main.m_*</c>,
/// <c>GamePlatform</c>, the texts, the word list): its registry slots, its server clock, its
/// platform services, its texts and its word list. A process runs one game; tests run several
/// side by side, each in its own logical flow, as the log's scoped sink does. Code that started
/// no game of its own (a thread made before any) sees the one begun last.
/// </summary>
public sealed class GameScope
{
    private static readonly AsyncLocal<GameScope?> s_Flow = new();
    private static GameScope s_Process = new();

    public static GameScope Current => s_Flow.Value ?? s_Process;

    /// <summary>A new game's state for this logical flow (and the process): nothing an earlier game left is seen.</summary>
    public static GameScope Begin()
    {
        var game = new GameScope();
        s_Flow.Value = game;
        s_Process = game;
        return game;
    }

    // Registry slots: written once at boot, only read afterwards.
    public GameTableManager m_GameTableManager = null!;
    public Stage m_Stage = null!;
    public UserData m_UserData = null!;
    public LoginWindow m_LoginWindow = null!;
    public MessageBoxManager m_MessageBoxManager = null!;
    public FileIO m_FileIO = null!;
    public PHPServerLayer m_PHPServerLayer = null!;
    public GoldPanel m_GoldPanel = null!;
    public PauseWindow m_PauseWindow = null!;
    public SFXManager m_SFXManager = null!;
    public SelectCharWindow m_SelectCharWindow = null!;
    public DeckListWindow m_DeckListWindow = null!;
    public TutorialWindow m_TutorialWindow = null!;
    public Guide.FirstRunGuide m_FirstRunGuide = null!;
    public AlbaWindow m_AlbaWindow = null!;
    public ContestWindow m_ContestWindow = null!;
    public ContestRankingWindow m_ContestRankingWindow = null!;
    public CreateNickNameWindow m_CreateNickNameWindow = null!;
    public AdmobRewardAds m_AdmobRewardAds = null!;
    public ShopWindow m_ShopWindow = null!;
    public ShopPopUpWindow m_ShopPopUpWindow = null!;
    public NormalChatting_Window m_NormalChatting_Window = null!;
    public JewelHistoryWindow m_JewelHistoryWindow = null!;
    public CaptureWindow m_CaptureWindow = null!;
    public Gallery.GalleryWindow m_GalleryWindow = null!;
    public OutfitCodes.OutfitCodeWindow m_OutfitCodeWindow = null!;

    /// <summary>What the boot copied into the slots above, so a window can tell at boot that it has one.</summary>
    internal readonly HashSet<object> Filled = new(ReferenceEqualityComparer.Instance);

    /// <summary>Server time, seconds since 1970-01-01 UTC.</summary>
    public double m_ServerTime;

    /// <summary>Device local time at the last clock advance.</summary>
    public DateTime m_LastCheckTime = DateTime.MinValue;

    public PlatformServices? Platform;
    public readonly List<ErrorListStruct> Texts = [];
    public string[] BadWords = [];
}
