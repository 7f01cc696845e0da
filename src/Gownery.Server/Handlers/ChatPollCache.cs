using Gownery.Server.Endpoint;
using Gownery.Server.Storage;

namespace Gownery.Server.Handlers;

/// <summary>
/// Answers to chat polls, per channel and "LastMessageTime", until a line is stored in that
/// channel by any instance (the store's changes). Polls outnumber lines many times over and most
/// ask the same question. An answer holds the complete seconds before its cutoff; it stays right
/// in later seconds only if no line of its own second was stored yet. A late answer is never a
/// wrong one (it is what a slightly earlier poll got), so the next poll still misses nothing.
/// Answers only while the changes are live.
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
    private long m_generation;

    private sealed record Entry(Reply Answer, long Cutoff, bool OpenEnded, long Expires);

    public ChatPollCache(StoreChanges changes)
    {
        m_changes = changes;
        changes.ChatPosted += Changed;
        changes.Reset += Clear;
    }

    public bool Enabled => m_changes.Live;

    /// <summary>A kept answer for a poll in <paramref name="second"/>, or false with the generation to hand back to <see cref="Put"/>.</summary>
    public bool TryGet(int channel, long after, long second, out Reply? answer, out long generation)
    {
        answer = null;
        lock (m_lock)
        {
            generation = m_generation;
            if (!Enabled || !m_channels.TryGetValue(channel, out var answers) || !answers.TryGetValue(after, out var entry))
                return false;
            if (Environment.TickCount64 > entry.Expires || (entry.Cutoff != second && !entry.OpenEnded))
                return false;
            answer = entry.Answer;
            return true;
        }
    }

    /// <summary>Keeps an answer read from the database, unless a line was stored since the read began.</summary>
    public void Put(int channel, long after, long generation, ChatPage page, Reply answer)
    {
        lock (m_lock)
        {
            if (!Enabled || generation != m_generation)
                return;
            if (!m_channels.TryGetValue(channel, out var answers))
            {
                if (m_channels.Count >= MaxChannels)
                    m_channels.Clear();
                m_channels[channel] = answers = [];
            }
            if (answers.Count >= MaxAnswersPerChannel)
                answers.Clear();
            answers[after] = new Entry(answer, page.Cutoff, !page.NewerWaiting, Environment.TickCount64 + MaxAgeMs);
        }
    }

    private void Changed(int channel)
    {
        lock (m_lock)
        {
            m_generation++;
            m_channels.Remove(channel);
        }
    }

    private void Clear()
    {
        lock (m_lock)
        {
            m_generation++;
            m_channels.Clear();
        }
    }
}
