/*
 * Takes one purchase through the stages Offer, Processing and Failed on a single card. The card,
 * its labels and its buttons are made once in Build, and the stages differ only in which of three
 * button-row groups is active. ShowOffer must come first: it opens the sheet, stores the callbacks
 * and fills in the texts that the later stages rely on too. Buttons and keys all go through Press,
 * which checks the current stage before it runs a callback. The sheet does not advance itself
 * after Buy, so the owner calls ShowProcessing, ShowFailure and Hide as the purchase proceeds.
 */
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Platform.Desktop.Sheets;

namespace Gownery.Platform.Desktop.Store;

/// <summary>
/// The store's own purchase sheet, at the bottom of the screen over the game: the offer's picture,
/// name and price, Buy and Cancel, a processing moment, a failure notice, and the small print that
/// no real money moves. Escape is Cancel (or OK on a failure); nothing can be pressed while processing.
/// </summary>
public sealed class StoreSheet() : SheetLayer(2000)
{
    public enum Stage { Offer, Processing, Failed }

    private Sprite m_Picture = null!;
    private Label m_Title = null!, m_Kind = null!, m_Name = null!, m_Price = null!, m_SmallPrint = null!, m_Processing = null!, m_Failure = null!;
    private SheetButton m_Buy = null!, m_Cancel = null!, m_Ok = null!;
    private SceneObject m_Choice = null!, m_Working = null!, m_Problem = null!;
    private Action? m_OnBuy, m_OnCancel, m_OnFailureSeen;

    /// <summary>
    /// Only Set writes this, so it agrees with the active group. Before the first offer it reads
    /// Offer, the enum's zero value.
    /// </summary>
    public Stage Showing { get; private set; }

    /// <summary>Opens on an offer; exactly one of the callbacks runs, once.</summary>
    public void ShowOffer(StoreOffer offer, bool korean, Action onBuy, Action onCancel)
    {
        // The labels written below are null until Build has run, so opening has to stay ahead of
        // them.
        Open();
        m_OnBuy = onBuy;
        m_OnCancel = onCancel;
        m_Title.Text = korean ? "테스트 스토어" : "Test store";
        m_Picture.SpriteName = offer.Picture;
        m_Name.Text = offer.Name(korean);
        m_Kind.Text = korean ? "인앱 상품" : "In-app item";
        m_Price.Text = offer.Price(korean);
        m_Buy.Label!.Text = korean ? "구매" : "Buy";
        m_Cancel.Label!.Text = korean ? "취소" : "Cancel";
        // The OK and processing texts belong to later stages but are set now, because
        // ShowProcessing and ShowFailure are not told the language.
        m_Ok.Label!.Text = korean ? "확인" : "OK";
        m_Processing.Text = korean ? "결제하고 있어요…" : "Processing…";
        m_SmallPrint.Text = korean
            ? "테스트 스토어예요. 실제 돈은 결제되지 않아요."
            : "This is a test store. No real money is charged.";
        Set(Stage.Offer);
    }

    public void ShowProcessing() => Set(Stage.Processing);

    /// <summary>Shows why the purchase failed; <paramref name="onSeen"/> runs when the player closes it.</summary>
    public void ShowFailure(string text, Action onSeen)
    {
        // Shown as given, so the caller passes it already in the player's language.
        m_Failure.Text = text;
        m_OnFailureSeen = onSeen;
        Set(Stage.Failed);
    }

    public void Hide() => Close();

    /// <summary>Presses a button as the player would (tests and the keyboard).</summary>
    public void Press(string which)
    {
        // The stage guards make a late or repeated press harmless: "buy" during Processing matches
        // no case and does nothing, as does an unknown name.
        switch (which)
        {
            case "buy" when Showing == Stage.Offer: RunOnce(ref m_OnBuy); break;
            // The buy action is dropped before the cancel callback runs. Were it dropped
            // afterwards, a callback that opened a new offer would lose that offer's buy action.
            case "cancel" when Showing == Stage.Offer: m_OnBuy = null; RunOnce(ref m_OnCancel); break;
            case "ok" when Showing == Stage.Failed: RunOnce(ref m_OnFailureSeen); break;
        }
    }

    /// <summary>The object of a button ("buy", "cancel", "ok"), for clicking it in tests.</summary>
    public SceneObject ButtonObject(string which) => (which switch { "buy" => m_Buy, "cancel" => m_Cancel, _ => m_Ok }).Owner;


    protected override void OnKey(EngineKey key)
    {
        // During Processing, Escape still sends "cancel", which Press ignores. Enter only closes a
        // failure and never buys, so a stray key cannot start a purchase.
        if (key == EngineKey.Escape) Press(Showing == Stage.Failed ? "ok" : "cancel");
        else if (key == EngineKey.Enter && Showing == Stage.Failed) Press("ok");
    }

    private void Set(Stage stage)
    {
        Showing = stage;
        m_Choice.SetActive(stage == Stage.Offer);
        m_Working.SetActive(stage == Stage.Processing);
        m_Problem.SetActive(stage == Stage.Failed);
    }

    protected override SceneObject Build(SceneObject root)
    {
        var card = SheetKit.Node(root, "Card", new Vector2(0, -326));
        SheetKit.Box(card, "Frame", "ui_window", new Vector2(680, 600), Vector2.Zero, 1);
        SheetKit.Box(card, "Bar", "ui_titlebar", new Vector2(672, 72), new Vector2(0, 258), 2);
        m_Title = SheetKit.Text(card, "Title", new Vector2(560, 52), new Vector2(0, 262), 30, 3, SheetKit.Ink);
        SheetKit.Box(card, "PictureBack", "ui_cell", new Vector2(224, 230), new Vector2(-200, 96), 2);
        m_Picture = SheetKit.Box(card, "Picture", "", new Vector2(200, 200), new Vector2(-200, 100), 3, sliced: false);
        // With positions read as centres, the kind plate, name and price plate share a left edge:
        // 11 - 95, 103 - 187 and 26 - 110 all give -84. Changing a width means moving its x by
        // half the difference.
        SheetKit.Box(card, "KindPlate", "ui_plate", new Vector2(190, 40), new Vector2(11, 196), 2, SheetKit.Lavender);
        m_Kind = SheetKit.Text(card, "Kind", new Vector2(170, 30), new Vector2(11, 197), 18, 3, SheetKit.Ink);
        m_Name = SheetKit.Text(card, "Name", new Vector2(374, 96), new Vector2(103, 124), 34, 3, SheetKit.Ink, TextAlign.Left);
        SheetKit.Box(card, "PricePlate", "ui_plate", new Vector2(220, 64), new Vector2(26, 40), 2, SheetKit.Cream);
        m_Price = SheetKit.Text(card, "Price", new Vector2(200, 52), new Vector2(26, 42), 30, 3, SheetKit.RoseInk);
        SheetKit.Box(card, "Divider", "ui_divider", new Vector2(600, 4), new Vector2(0, -42), 2);

        // Choice, Working and Problem sit at the same spot and would overlap if two were active.
        // The two 270-wide buttons here, 300 apart, leave a gap of 30.
        m_Choice = SheetKit.Node(card, "Choice", new Vector2(0, -122));
        m_Cancel = SheetKit.Pill(m_Choice, "Cancel", "ui_btn_lavender", new Vector2(270, 100), new Vector2(-150, 0), 3, SheetKit.Ink, () => Press("cancel"));
        m_Buy = SheetKit.Pill(m_Choice, "Buy", "ui_btn_mint", new Vector2(270, 100), new Vector2(150, 0), 3, SheetKit.Ink, () => Press("buy"));

        m_Working = SheetKit.Node(card, "Working", new Vector2(0, -122));
        SheetKit.Dots(m_Working, new Vector2(-120, 0), 3);
        m_Processing = SheetKit.Text(m_Working, "Text", new Vector2(300, 60), new Vector2(70, 0), 30, 3, SheetKit.Ink, TextAlign.Left);

        m_Problem = SheetKit.Node(card, "Problem", new Vector2(0, -122));
        m_Failure = SheetKit.Text(m_Problem, "Text", new Vector2(380, 96), new Vector2(-110, 0), 24, 3, SheetKit.RoseInk, TextAlign.Left);
        m_Ok = SheetKit.Pill(m_Problem, "OK", "ui_btn_rose", new Vector2(200, 100), new Vector2(200, 0), 3, SheetKit.Ink, () => Press("ok"));

        m_SmallPrint = SheetKit.Text(card, "SmallPrint", new Vector2(600, 40), new Vector2(0, -226), 18, 3, SheetKit.SoftInk);
        return card;
    }
}
