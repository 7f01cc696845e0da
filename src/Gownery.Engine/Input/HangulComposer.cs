using System.Text;

namespace Gownery.Engine.Input;

/// <summary>
/// Composes Hangul syllables from keys of the standard 2-set keyboard, for systems where no
/// input method commits Korean text. Feed Latin letters as typed (Shift gives the doubled
/// consonants and ㅒ ㅖ); finished syllables collect in the committed text, the syllable being
/// typed is <see cref="Composition"/>. Backspace takes back the last jamo of the composition.
/// </summary>
public sealed class HangulComposer
{
    // Jamo per key, lower case then the Shift variants that differ.
    private const string Keys = "qwertyuiopasdfghjklzxcvbnmQWERTOP";
    private const string Jamo = "ㅂㅈㄷㄱㅅㅛㅕㅑㅐㅔㅁㄴㅇㄹㅎㅗㅓㅏㅣㅋㅌㅊㅍㅠㅜㅡㅃㅉㄸㄲㅆㅒㅖ";
    private const string Initials = "ㄱㄲㄴㄷㄸㄹㅁㅂㅃㅅㅆㅇㅈㅉㅊㅋㅌㅍㅎ";
    private const string Finals = "\0ㄱㄲㄳㄴㄵㄶㄷㄹㄺㄻㄼㄽㄾㄿㅀㅁㅂㅄㅅㅆㅇㅈㅊㅋㅌㅍㅎ";
    private const char FirstVowel = 'ㅏ';
    private const char LastVowel = 'ㅣ';

    private static readonly Dictionary<(char, char), char> CompoundFinals = new()
    {
        [('ㄱ', 'ㅅ')] = 'ㄳ', [('ㄴ', 'ㅈ')] = 'ㄵ', [('ㄴ', 'ㅎ')] = 'ㄶ', [('ㄹ', 'ㄱ')] = 'ㄺ',
        [('ㄹ', 'ㅁ')] = 'ㄻ', [('ㄹ', 'ㅂ')] = 'ㄼ', [('ㄹ', 'ㅅ')] = 'ㄽ', [('ㄹ', 'ㅌ')] = 'ㄾ',
        [('ㄹ', 'ㅍ')] = 'ㄿ', [('ㄹ', 'ㅎ')] = 'ㅀ', [('ㅂ', 'ㅅ')] = 'ㅄ',
    };

    private static readonly Dictionary<(char, char), char> CompoundVowels = new()
    {
        [('ㅗ', 'ㅏ')] = 'ㅘ', [('ㅗ', 'ㅐ')] = 'ㅙ', [('ㅗ', 'ㅣ')] = 'ㅚ', [('ㅜ', 'ㅓ')] = 'ㅝ',
        [('ㅜ', 'ㅔ')] = 'ㅞ', [('ㅜ', 'ㅣ')] = 'ㅟ', [('ㅡ', 'ㅣ')] = 'ㅢ',
    };

    private static readonly Dictionary<char, (char First, char Second)> SplitFinals =
        CompoundFinals.ToDictionary(kv => kv.Value, kv => kv.Key);

    private readonly StringBuilder m_Committed = new();

    // States of the syllable being typed, one per jamo, so backspace can step back.
    private readonly List<Syllable> m_History = [];
    private Syllable m_Current;

    /// <summary>The syllable or lone jamo being typed, or empty.</summary>
    public string Composition => m_Current.IsEmpty ? "" : m_Current.Render().ToString();

    public bool IsComposing => !m_Current.IsEmpty;

    /// <summary>True when the key is a letter of the layout (and was taken).</summary>
    public static bool IsLayoutKey(char key) => key is >= 'a' and <= 'z' or >= 'A' and <= 'Z';

    /// <summary>Returns the text finished since the last call and forgets it.</summary>
    public string TakeCommitted()
    {
        var s = m_Committed.ToString();
        m_Committed.Clear();
        return s;
    }

    /// <summary>
    /// Feeds one typed Latin letter; false (and nothing changes) for any other character, or when
    /// what it makes (text finished by it plus the syllable being typed) would need more than room
    /// characters: a full field takes no new syllable, but the last one can still get its 받침.
    /// </summary>
    public bool Feed(char key, int room)
    {
        if (!IsLayoutKey(key)) return false;
        var current = m_Current;
        var history = m_History.ToArray();
        var committed = m_Committed.Length;
        Feed(key);
        if (m_Committed.Length + (IsComposing ? 1 : 0) <= room) return true;
        m_Current = current;
        m_History.Clear();
        m_History.AddRange(history);
        m_Committed.Length = committed;
        return false;
    }

    /// <summary>Feeds one typed Latin letter; false (and nothing changes) for any other character.</summary>
    public bool Feed(char key)
    {
        if (!IsLayoutKey(key)) return false;
        var at = Keys.IndexOf(key, StringComparison.Ordinal);
        var jamo = at >= 0 ? Jamo[at] : Jamo[Keys.IndexOf(char.ToLowerInvariant(key), StringComparison.Ordinal)];
        if (jamo is >= FirstVowel and <= LastVowel) AddVowel(jamo);
        else AddConsonant(jamo);
        return true;
    }

    /// <summary>Takes back the last jamo of the composition; false when nothing is being composed.</summary>
    public bool Backspace()
    {
        if (m_Current.IsEmpty) return false;
        if (m_History.Count > 0)
        {
            m_Current = m_History[^1];
            m_History.RemoveAt(m_History.Count - 1);
        }
        else
        {
            m_Current = default;
        }
        return true;
    }

    /// <summary>Commits the composition as it stands (before other keys, clicks or focus changes).</summary>
    public void Flush()
    {
        if (m_Current.IsEmpty) return;
        m_Committed.Append(m_Current.Render());
        m_Current = default;
        m_History.Clear();
    }

    private void AddConsonant(char c)
    {
        var s = m_Current;
        if (s.Initial != 0 && s.Vowel != 0)
        {
            if (s.Final == 0 && Finals.Contains(c, StringComparison.Ordinal))
            {
                Step(s with { Final = c });
                return;
            }
            if (s.Final != 0 && CompoundFinals.TryGetValue((s.Final, c), out var compound))
            {
                Step(s with { Final = compound });
                return;
            }
        }
        Flush();
        Step(new Syllable { Initial = c });
    }

    private void AddVowel(char v)
    {
        var s = m_Current;
        if (s.Final != 0)
        {
            // The final consonant (or the second half of a double one) moves on to start the next syllable.
            char keep = '\0', moves = s.Final;
            if (SplitFinals.TryGetValue(s.Final, out var parts)) (keep, moves) = parts;
            m_Current = s with { Final = keep };
            Flush();
            m_History.Add(new Syllable { Initial = moves });
            m_Current = new Syllable { Initial = moves, Vowel = v };
            return;
        }
        if (s.Vowel != 0)
        {
            if (CompoundVowels.TryGetValue((s.Vowel, v), out var compound))
            {
                Step(s with { Vowel = compound });
                return;
            }
            Flush();
            Step(new Syllable { Vowel = v });
            return;
        }
        Step(s with { Vowel = v });
    }

    private void Step(Syllable next)
    {
        if (!m_Current.IsEmpty) m_History.Add(m_Current);
        m_Current = next;
    }

    private readonly record struct Syllable(char Initial, char Vowel, char Final)
    {
        public bool IsEmpty => Initial == 0 && Vowel == 0;

        public string Render()
        {
            if (Initial != 0 && Vowel != 0)
            {
                var l = Initials.IndexOf(Initial, StringComparison.Ordinal);
                var v = Vowel - FirstVowel;
                var t = Final == 0 ? 0 : Finals.IndexOf(Final, StringComparison.Ordinal);
                return ((char)(0xAC00 + (l * 21 + v) * 28 + t)).ToString();
            }
            return Initial != 0 ? Initial.ToString() : Vowel.ToString();
        }
    }
}
