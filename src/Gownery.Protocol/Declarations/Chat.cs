namespace Gownery.Protocol;

/// <summary>"addnormalchat": a line for a channel (0 the shared one), its sender written in front of it.</summary>
public static class AddChatRequest
{
    public static readonly RequestKey<int> Channel = new("Channel");
    public static readonly RequestKey<string> Message = new("Message");
}

/// <summary>"getnormalchat": the lines of a channel after a time (server seconds).</summary>
public static class GetChatRequest
{
    public static readonly RequestKey<long> After = new("LastMessageTime");
    public static readonly RequestKey<int> Channel = AddChatRequest.Channel;
}

/// <summary>A "getnormalchat" record: the sender's id, the line's time (server seconds) and the line.</summary>
public sealed record ChatLineAnswer(string UserId, long CreatedAt, string Message) : IAnswerRecord<ChatLineAnswer>
{
    public static int FieldCount => 3;

    public static ChatLineAnswer Read(FieldReader f) => new(f.Text(0), f.Long(1), f.Text(2));

    public object[] Fields() => [UserId, CreatedAt, Message];
}

/// <summary>"banchat": the player reported, by the user id her chat line carried.</summary>
public static class BanChatRequest
{
    public static readonly RequestKey<string> UserId = new("BanUserID");
}

/// <summary>The "banchat" record: the player reported.</summary>
public sealed record BanChatAnswer(long UserId) : IAnswerRecord<BanChatAnswer>
{
    public static int FieldCount => 1;

    public static BanChatAnswer Read(FieldReader f) => new(f.Long(0));

    public object[] Fields() => [UserId];
}

/// <summary>"changenickname": the new name; its price comes from the server's rules.</summary>
public static class ChangeNicknameRequest
{
    public static readonly RequestKey<string> NickName = new("NickName");
}

/// <summary>The "changenickname" record: the account, the name in force and the jewels left.</summary>
public sealed record ChangeNicknameAnswer(string UserId, string NickName, long Jewels) : IAnswerRecord<ChangeNicknameAnswer>
{
    public static int FieldCount => 3;

    public static ChangeNicknameAnswer Read(FieldReader f) => new(f.Text(0), f.Text(1), f.Long(2));

    public object[] Fields() => [UserId, NickName, Jewels];
}
