using System.Collections;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Protocol;

namespace Gownery.Game.Dressing.Sets;

/// <summary>Saving the worn costume as a set: the question, the request and the set added from its answer.</summary>
public sealed class SetSaving(SelectCharWindow room)
{
    public const int MaxSavedSets = 60;

    public void Bind()
    {
        AnswerRoutes.Of(room.World).On(Requests.SaveCostume, RES_savecostume);
        BoxActions.Of(room.World).On(GameMessageType.SaveDeck, REQ_savecostume);
    }

    /// <summary>The save button: previews come off, then the question (or the notice that the sets are full).</summary>
    public void AskToSave() => room.Tools.WithOwnedItemsOnly(() =>
    {
        var box = Main.m_MessageBoxManager;
        if (Main.m_UserData.m_DeckList.Count < MaxSavedSets) box.Add_Message(GameMessageType.SaveDeck, ErrorList.GetErrorText(102), -1);
        else box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(103), -1);
    });

    public IEnumerator REQ_savecostume()
    {
        yield return Main.m_PHPServerLayer.Send(Requests.SaveCostume, d => d.Set(SaveCostumeRequest.Costume, room.GetCurDeckString()));
    }

    public string RES_savecostume(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        foreach (var saved in Answer.Records<SaveCostumeAnswer>(Requests.SaveCostume, _text))
        {
            Main.m_UserData.m_DeckList.Add(new DeckInfo { m_id = saved.SetId, m_CostumeIndex = saved.Costume });
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(104), -1);
        }
        return _Result;
    }
}
