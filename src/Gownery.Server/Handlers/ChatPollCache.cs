using Gownery.Server.Endpoint;
using Gownery.Server.Storage;

namespace Gownery.Server.Handlers;

/// <summary>
/// Answers to chat polls, per channel and "LastMessageTime". Polls outnumber lines many times over
/// and most ask the same question. An answer holds the complete seconds before its cutoff, and
/// every line of them: a post holds the channel until it commits, and a poll passes that hold
/// before it reads. So a new line never makes an answer wrong for its own second (the line is of
/// that second or later, served from the next one); it only ends the answer's claim to stay right
/// in later seconds, which an answer makes while no line of its own second or later was stored.
/// Lines of any instance count (the store's changes). A late answer is never a wrong one (it is
/// what a slightly earlier poll got), so the next poll still misses nothing. Answers only while
/// the changes are live.
/// </summary>
public sealed class ChatPollCache
{
    // Bounds against polls of made-up channels and times, and an age past which an answer is read
    // again even if a change notice was somehow lost.
    private const int MaxChannels = 256, MaxAnswersPerChannel = 8;
    private const long MaxAgeMs = 10_000;
    private readonly StoreChanges m_changes;
    private readonly Lock m_lock = new();
    private readonly Dictionary<int, Dictionary<long, Entry>> m_channels = [];
    private long m_lines, m_resets;

    private sealed record Entry(Reply Answer, long Cutoff, bool OpenEnded, long Expires);

    /// <summary>What had happened when a read began, handed back to <see cref="Put"/>.</summary>
    public readonly record struct Mark(long Lines, long Resets);

    public ChatPollCache(StoreChanges changes)
    {
        m_changes = changes;
        changes.ChatPosted += Changed;
        changes.Reset += Clear;
    }

    public bool Enabled => m_changes.Live;

    /// <summary>A kept answer for a poll in <paramref name="second"/>, or false with the mark to hand back to <see cref="Put"/>.</summary>
    public bool TryGet(int channel, long after, long second, out Reply? answer, out Mark mark)
    {
        answer = null;
        lock (m_lock)
        {
            mark = new Mark(m_lines, m_resets);
            if (!Enabled || !m_channels.TryGetValue(channel, out var answers) || !answers.TryGetValue(after, out var entry))
                return false;
            if (Environment.TickCount64 > entry.Expires || !(entry.Cutoff == second || (entry.OpenEnded && second > entry.Cutoff)))
                return false;
            answer = entry.Answer;
            return true;
        }
    }

    /// <summary>
    /// Keeps an answer read from the database. A line stored since the read began may be of a later
    /// second than the page shows, so the answer then holds for its own second only.
    /// </summary>
    public void Put(int channel, long after, Mark mark, ChatPage page, Reply answer)
    {
        lock (m_lock)
        {
            if (!Enabled || mark.Resets != m_resets)
                return;
            if (!m_channels.TryGetValue(channel, out var answers))
            {
                if (m_channels.Count >= MaxChannels)
                    m_channels.Clear();
                m_channels[channel] = answers = [];
            }
            if (answers.Count >= MaxAnswersPerChannel)
                answers.Clear();
            answers[after] = new Entry(answer, page.Cutoff, !page.NewerWaiting && mark.Lines == m_lines, Environment.TickCount64 + MaxAgeMs);
        }
    }

    private void Changed(int channel)
    {
        lock (m_lock)
        {
            m_lines++;
            if (!m_channels.TryGetValue(channel, out var answers))
                return;
            foreach (var after in answers.Keys.ToList())
                if (answers[after].OpenEnded)
                    answers[after] = answers[after] with { OpenEnded = false };
        }
    }

    private void Clear()
    {
        lock (m_lock)
        {
            m_resets++;
            m_channels.Clear();
        }
    }
}
