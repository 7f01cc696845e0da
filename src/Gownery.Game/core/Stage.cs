using System.Collections;
using Gownery.Engine.Core;
using Gownery.Engine.Routines;
using Gownery.Game.Platform;

namespace Gownery.Game.Core;

/// <summary>
/// The game flow from start to the dressing room: music, sign-in (or the device's id), login,
/// title, and on Start the dressing room with the jewel panel. One routine that passes over the
/// current state once per frame; each state's entry action runs once per change of state.
/// </summary>
public sealed class Stage : Behaviour
{
    public GAMEROOMSTATE m_RoomState = GAMEROOMSTATE.NONE;
    public bool m_StateChangeOnceAction;
    public bool m_FSMStartDelay = true;

    // Past this the room opens anyway and its sprites appear as their pages come in.
    private const double PageWaitSeconds = 10;
    private IReadOnlyList<int> m_FirstPages = [];

    public void SetState(GAMEROOMSTATE _State)
    {
        m_StateChangeOnceAction = false;
        m_RoomState = _State;
    }

    public void Reset() => SetState(GAMEROOMSTATE.SELECTCHAR);

    public GAMEROOMSTATE GetState() => m_RoomState;

    protected internal override void Start()
    {
        m_FSMStartDelay = m_FSMStartDelay && GamePlatform.Settings.FSMStartDelay;
        StartRoutine(FSM());
    }

    public IEnumerator FSM()
    {
        if (m_FSMStartDelay)
        {
            m_FSMStartDelay = false;
            yield return Wait.Seconds(0.1);
        }
        while (true)
        {
            yield return Wait.EndOfFrame;
            var action = RunState();
            if (action is not null) yield return action;
        }
    }

    /// <summary>The current state's action; a routine to wait for, or null.</summary>
    private IEnumerator? RunState()
    {
        var once = !m_StateChangeOnceAction;
        switch (m_RoomState)
        {
            case GAMEROOMSTATE.NONE when once:
                m_StateChangeOnceAction = true;
                Main.m_GoldPanel.CloseWindow();
                Main.m_LoginWindow.WarmPages();
                Main.m_SFXManager.PlaySound("DM-CGS-01", false, 1);
                Main.m_SFXManager.PlaySound("Casual Theme #5", false, 1);
                SetState(GAMEROOMSTATE.GOOGLELOGIN);
                return null;
            case GAMEROOMSTATE.GOOGLELOGIN when once:
                m_StateChangeOnceAction = true;
                SignIn();
                return null;
            case GAMEROOMSTATE.LOGIN when once:
                m_StateChangeOnceAction = true;
                return Main.m_PHPServerLayer.REQ_Login();
            case GAMEROOMSTATE.TITLE when once:
                m_StateChangeOnceAction = true;
                Main.m_LoginWindow.OpenWindow();
                // The title waits for a tap: time enough to bring in what the dressing room shows first.
                m_FirstPages = Dressing.DressingRoomWarmup.WarmFirst(World.Resources, Main.m_GameTableManager);
                Dressing.DressingRoomWarmup.WarmText(World);
                return null;
            case GAMEROOMSTATE.SELECTCHAR when once:
                m_StateChangeOnceAction = true;
                return OpenDressingRoom();
            case GAMEROOMSTATE.READY:
                if (once)
                {
                    m_StateChangeOnceAction = true;
                    Main.m_SelectCharWindow.CloseWindow();
                    return null;
                }
                return ReadyToPlaying();
            default:
                m_StateChangeOnceAction = true;
                return null;
        }
    }

    private void SignIn()
    {
        var service = GamePlatform.SignIn;
        var user = Main.m_UserData;
        service.Activate();
        if (service.IsAuthenticated)
        {
            UseDeviceFallback();
            SetState(GAMEROOMSTATE.LOGIN);
        }
        else
        {
            service.Authenticate(ok =>
            {
                if (ok)
                {
                    user.m_GoogleID = service.PlayerId;
                    user.m_GoogleUserNickName = service.DisplayName;
                }
                else UseDeviceFallback();
                SetState(GAMEROOMSTATE.LOGIN);
            });
        }
        user.SetNickName(user.m_GoogleUserNickName);
    }

    private static void UseDeviceFallback()
    {
        var id = GamePlatform.Device.UniqueId;
        Main.m_UserData.m_GoogleID = id;
        Main.m_UserData.m_GoogleUserNickName = "NoName" + id[..Math.Min(4, id.Length)];
    }

    private IEnumerator OpenDressingRoom()
    {
        Main.m_LoginWindow.CloseWindow();
        yield return Wait.Seconds(1);
        // Normally the pages arrived while the title showed; a slow machine says it is still loading.
        if (!World.Resources.PagesReady(m_FirstPages))
        {
            var panel = Main.m_PHPServerLayer.m_LoadingPanel;
            var showed = panel is { ActiveSelf: false };
            if (showed) panel!.SetActive(true);
            var giveUp = Time.Now + PageWaitSeconds;
            yield return Wait.Until(() => World.Resources.PagesReady(m_FirstPages) || Time.Now >= giveUp);
            if (showed && !Main.m_PHPServerLayer.m_isSending) panel!.SetActive(false);
        }
        Main.m_SelectCharWindow.OpenWindow();
        Main.m_GoldPanel.OpenWindow();
    }

    private IEnumerator ReadyToPlaying()
    {
        yield return Wait.Seconds(0);
        SetState(GAMEROOMSTATE.PLAYING);
    }
}
