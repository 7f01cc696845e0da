/*
 * Holds fixed messages as compile-time constants, with no lookup or formatting at run time. Each
 * value is one string, the Korean half, then " / ", then the English half, and that separator
 * occurs just once in each, so new wording must keep a slash between spaces out of both halves.
 * NicknameRules.Check returns some of these constants as its reason for refusing a name, with null
 * meaning allowed. Because constants are copied into the code that uses them, another assembly
 * that refers to one must be rebuilt to pick up a changed text.
 */
namespace Gownery.Server.Rules;

/// <summary>
/// Texts the server shows the player through the "error" alert, Korean then English (the game shows
/// the player's half). A refusal of something the player asked for says what she can do next.
/// </summary>
public static class Texts
{
    public const string NotEnoughJewels = "보석이 부족해요. 상점이나 아르바이트로 보석을 모아 주세요. / You don't have enough jewels. You can get more in the shop or from a part-time job.";
    public const string AlreadyOwned = "이미 가지고 있는 아이템이에요. 목록에서 누르면 바로 입을 수 있어요. / You already own this item. Tap it in the list to wear it.";
    public const string NoSuchItem = "없는 아이템이에요. 게임을 다시 시작해 주세요. / This item doesn't exist. Please restart the game.";
    public const string NotForSale = "보석으로 살 수 없는 아이템이에요. 아이템 아래 표시에서 얻는 방법을 볼 수 있어요. / This item can't be bought with jewels. The mark under it shows how to get it.";
    public const string AdTooSoon = "광고 보상은 몇 분 뒤에 다시 받을 수 있어요. / You can get another ad reward in a few minutes.";
    /// <summary>
    /// The limit is typed into both halves, so a change to it means editing the text twice; nothing
    /// here computes it.
    /// </summary>
    public const string TooManySets = "코디는 60개까지 저장할 수 있어요. 내 코디에서 안 입는 코디를 삭제한 뒤 다시 저장해 주세요. / You can keep up to 60 outfits. Delete one you no longer need in My outfits, then save again.";
    public const string DuplicateSet = "이미 저장된 코디예요. 내 코디에서 찾아볼 수 있어요. / This outfit is already saved. You can find it in My outfits.";
    public const string NoSuchSet = "코디를 찾을 수 없어요. 내 코디를 다시 열어 주세요. / That outfit wasn't found. Please open My outfits again.";
    public const string BadCostume = "코디에 가지고 있지 않은 아이템이 있어요. 그 아이템을 벗거나 먼저 얻어 주세요. / This outfit has an item you don't own. Take it off or get it first.";
    public const string PurchaseNotVerified = "결제를 확인할 수 없어요. 잠시 후에 다시 시도해 주세요. / The purchase couldn't be verified. Please try again in a moment.";
    public const string UnknownProduct = "알 수 없는 상품이에요. / Unknown product.";
    public const string NoSuchJob = "없는 아르바이트예요. / This job doesn't exist.";
    public const string JobLocked = "포인트가 부족해 아직 할 수 없는 아르바이트예요. 아이템을 모아 포인트를 올려 주세요. / You need more points for this job. Collect items to raise your points.";
    public const string JobRunning = "이미 하고 있는 아르바이트가 있어요. 그 아르바이트가 끝난 뒤에 시작해 주세요. / You're already working another job. Start this one when it's finished.";
    public const string JobDailyLimit = "오늘은 아르바이트를 더 할 수 없어요. 내일 다시 해 주세요. / You have reached today's job limit. Come back tomorrow.";
    public const string JobNotRunning = "하고 있는 아르바이트가 없어요. / That job isn't running.";
    public const string JobNotFinished = "아직 아르바이트가 끝나지 않았어요. 시간이 다 되면 받을 수 있어요. / The job hasn't finished yet. You can collect it when the time is up.";
    public const string NoSuchEntry = "없는 참가작이에요. / That entry doesn't exist.";
    public const string OwnEntry = "내 코디에는 투표할 수 없어요. / You can't vote for your own entry.";
    public const string ChatTooLong = "메시지는 100자까지 보낼 수 있어요. / Messages can be up to 100 characters.";
    public const string ChatEmpty = "메시지를 입력해 주세요. / Please type a message.";
    public const string ChatBadSender = "보낸 사람 정보가 올바르지 않아요. / The sender details aren't valid.";
    public const string ChatBadCharacters = "보낼 수 없는 문자가 들어 있어요. / Your message has characters that can't be sent.";
    public const string ChatFakeSender = "메시지를 다른 사람의 이름표처럼 시작할 수는 없어요. / A message can't start like another sender's name tag.";
    public const string ChatBadWord = "사용할 수 없는 단어가 들어 있어요. / Your message contains words that can't be used.";
    public const string ChatTooFast = "메시지를 너무 빨리 보내고 있어요. 잠시 후에 보내 주세요. / You're sending messages too fast. Please wait a moment.";
    public const string ChatBanned = "잠시 동안 채팅할 수 없어요. / You can't chat for a while.";
    public const string NoSuchPlayer = "없는 플레이어예요. / That player doesn't exist.";
    public const string ReportSelf = "나 자신은 신고할 수 없어요. / You can't report yourself.";
    /// <summary>
    /// NicknameRules.Check tests length first, so "!" gets this text and not the one about
    /// characters. It counts text elements, not chars: "e" followed by a combining acute accent is
    /// one and is refused here. The 2 and 12 repeat MinLength and MaxLength by hand and must change
    /// with them.
    /// </summary>
    public const string NicknameLength = "닉네임은 2~12자로 지어 주세요. / Nicknames must be 2 to 12 characters.";
    /// <summary>
    /// Also the answer for invisible letters such as the Hangul filler U+3164, which passes as a
    /// letter but is default-ignorable.
    /// </summary>
    public const string NicknameCharacters = "닉네임에는 글자, 숫자, _, -만 쓸 수 있어요. / Nicknames can only use letters, numbers, _ and -.";
    /// <summary>
    /// Covers staff names as well as listed words, matched anywhere in the skeleton: "xAdm1n"
    /// becomes "xadmin", which contains "admin".
    /// </summary>
    public const string NicknameBadWord = "쓸 수 없는 단어가 들어 있어요. / Your nickname has a word that isn't allowed.";
    /// <summary>
    /// NicknameRules.Check does not return this, since it sees no other names. Names clash when
    /// NicknameRules.Key gives the same result: "Bill" and "BiII" both become "biii".
    /// </summary>
    public const string NicknameTaken = "이미 다른 사람이 쓰고 있는 닉네임이에요. 다른 닉네임을 지어 주세요. / That nickname is taken. Please choose another one.";
    public const string TooManyReports = "오늘은 신고를 더 할 수 없어요. 내일 다시 해 주세요. / You have sent all the reports you can today. Please try again tomorrow.";
    public const string TooManySignups = "이곳에서 새 계정이 너무 많이 만들어졌어요. 잠시 뒤에 다시 해 주세요. / Too many new accounts were created from here. Please try again later.";
}
