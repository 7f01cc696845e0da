namespace Gownery.Server.Rules;

/// <summary>Texts the server shows the player through the "error" alert, Korean then English.</summary>
public static class Texts
{
    public const string NotEnoughJewels = "보석이 부족합니다. / Not enough jewels.";
    public const string AlreadyOwned = "이미 가지고 있는 아이템입니다. / You already own this item.";
    public const string NoSuchItem = "없는 아이템입니다. / This item does not exist.";
    public const string NotForSale = "보석으로 살 수 없는 아이템입니다. / This item cannot be bought with jewels.";
    public const string AdTooSoon = "잠시 후에 다시 시도해 주세요. / Please try again in a moment.";
    public const string TooManySets = "코디는 60개까지 저장할 수 있습니다. / You can keep up to 60 outfits.";
    public const string DuplicateSet = "이미 저장된 코디입니다. / This outfit is already saved.";
    public const string NoSuchSet = "코디를 찾을 수 없습니다. / That outfit was not found.";
    public const string BadCostume = "입을 수 없는 아이템이 있습니다. / The outfit holds an item you do not have.";
    public const string PurchaseNotVerified = "결제를 확인할 수 없습니다. / The purchase could not be verified.";
    public const string UnknownProduct = "알 수 없는 상품입니다. / Unknown product.";
    public const string NoSuchJob = "없는 아르바이트입니다. / This job does not exist.";
    public const string JobLocked = "포인트가 부족해 아직 할 수 없는 아르바이트입니다. / You need more points for this job.";
    public const string JobRunning = "이미 진행 중인 아르바이트가 있습니다. / Another job is already running.";
    public const string JobDailyLimit = "오늘은 아르바이트를 더 할 수 없습니다. / You have reached today's job limit.";
    public const string JobNotRunning = "진행 중인 아르바이트가 없습니다. / That job is not running.";
    public const string JobNotFinished = "아직 아르바이트가 끝나지 않았습니다. / The job has not finished yet.";
    public const string NoSuchEntry = "없는 참가작입니다. / That entry does not exist.";
    public const string OwnEntry = "자신의 작품에는 투표할 수 없습니다. / You cannot vote for your own entry.";
    public const string ChatTooLong = "메시지는 100자까지 보낼 수 있습니다. / Messages can be up to 100 characters.";
    public const string ChatEmpty = "메시지를 입력해 주세요. / Please type a message.";
    public const string ChatBadSender = "보낸 사람 정보가 올바르지 않습니다. / The message does not name you and your channel.";
    public const string ChatBadCharacters = "보낼 수 없는 문자가 들어 있어요. / The message holds characters that cannot be sent.";
    public const string ChatBadWord = "사용할 수 없는 단어가 들어 있어요. / Your message contains words that can't be used.";
    public const string ChatTooFast = "메시지를 너무 빨리 보내고 있습니다. / You are sending messages too fast.";
    public const string ChatBanned = "채팅이 일시적으로 금지되었습니다. / You cannot chat for a while.";
    public const string NoSuchPlayer = "없는 플레이어입니다. / That player does not exist.";
    public const string TooManyReports = "오늘은 신고를 더 할 수 없어요. 내일 다시 해 주세요. / You have sent all the reports you can today. Please try again tomorrow.";
    public const string TooManySignups = "이곳에서 새 계정이 너무 많이 만들어졌어요. 잠시 뒤에 다시 해 주세요. / Too many new accounts were made from here. Please try again later.";
    public const string ReportSelf = "자신은 신고할 수 없습니다. / You cannot report yourself.";
    public const string NicknameLength = "닉네임은 2~12자로 정해 주세요. / Nicknames must be 2 to 12 characters.";
    public const string NicknameCharacters = "닉네임에는 글자와 숫자만 쓸 수 있습니다. / Nicknames may hold only letters and digits.";
    public const string NicknameBadWord = "사용할 수 없는 단어가 들어 있습니다. / The nickname holds a word that is not allowed.";
    public const string NicknameTaken = "이미 사용 중인 닉네임입니다. / That nickname is taken.";
}
