using System.Collections;
using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Dressing;

/// <summary>
/// The saved sets window: every set of the player record on its own small heroine, to load
/// into the dressing room or delete on the server. A set leaves the list only when the server
/// answers the delete.
/// </summary>
public sealed class DeckListWindow : GameWindow
{
    public Label? m_DeckCntLabel;
    public CellList<DeckListSlot>? m_List;
    public DeckInfo? m_LoadDeckInfo;
    /// <summary>Shown while no set is saved yet.</summary>
    public SceneObject? m_EmptyNote;
    public int m_DeleteDeckID;

    public List<DeckListSlot> m_SlotList => m_List?.m_SlotList ?? [];

    protected override int PanelId => 1300;

    protected override void Bind()
    {
        m_DeckCntLabel = Require<Label>(1301);
        m_EmptyNote = Require<SceneObject>(1303);
        Button(1302, nameof(CloseWindow));
        m_List = RequireList<DeckListSlot>(1306, 1307, 1399);
        Answers.On(Requests.DeleteCostume, RES_deletecostume);
        Boxes.On(GameMessageType.LoadDeck, LoadDeck).On(GameMessageType.DeleteDeck, DeleteDeck);
    }

    public override void OpenWindow()
    {
        base.OpenWindow();
        UpdateDeckList();
    }

    protected internal override void Update() => m_List?.Step(Time.Delta);

    public void UpdateDeckList()
    {
        var sets = Main.m_UserData.m_DeckList;
        if (m_DeckCntLabel is not null) m_DeckCntLabel.Text = ErrorList.Format(113, sets.Count);
        m_EmptyNote?.SetActive(sets.Count == 0);
        ClearList();
        for (var p = 0; p < sets.Count; p++)
        {
            if (GetEmptySlot() is not { } cell) continue;
            cell.Owner.Name = p.ToString(CultureInfo.InvariantCulture);
            cell.Owner.SetActive(true);
            cell.SetData(sets[p]);
        }
        m_List?.Rebuilt();
    }

    public void ClearList() => m_List?.Clear();

    public DeckListSlot? GetEmptySlot() => m_List?.Next();

    public void LoadDeck()
    {
        if (m_LoadDeckInfo is null) return;
        // Hands over the same DeckInfo object that the saved list holds.
        Main.m_SelectCharWindow.SetChar(m_LoadDeckInfo);
        // A set she put on is what the next start shows, as any other change of the costume.
        Main.m_SelectCharWindow.SaveCurCostumeState();
        CloseWindow();
    }

    public void DeleteDeck() => StartRoutine(REQ_deletecostume(m_DeleteDeckID));

    public IEnumerator REQ_deletecostume(int _DeleteCostumeIndex)
    {
        yield return Main.m_PHPServerLayer.Send(Requests.DeleteCostume, d => d.Set(DeleteCostumeRequest.SetId, _DeleteCostumeIndex));
    }

    public string RES_deletecostume(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        var sets = Main.m_UserData.m_DeckList;
        foreach (var deleted in Answer.Records<DeleteCostumeAnswer>(Requests.DeleteCostume, _text))
        {
            var at = sets.FindIndex(s => s.m_id == deleted.SetId);
            if (at >= 0) sets.RemoveAt(at);
            UpdateDeckList();
        }
        return _Result;
    }
}
