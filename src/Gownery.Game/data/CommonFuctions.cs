using System.Globalization;
using Gownery.Engine.Backend;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Protocol;

namespace Gownery.Game.Data;

/// <summary>
/// Small shared functions: the word filter the chat applies before sending (the server applies the
/// same list), Korean time conversions, grade colours and names, the nearest preset value, and the
/// grey labels of a disabled button.
/// </summary>
public static class CommonFuctions
{
    /// <summary>The shipped word list (<see cref="BadWordList.FileName"/>), in file order; set when the game tables load.</summary>
    /// <summary>The booted game's word list.</summary>
    public static string[] m_BadmentList { get => GameScope.Current.BadWords; set => GameScope.Current.BadWords = value; }

    private const int KoreaOffsetSeconds = 9 * 3600;

    private static readonly long[] s_NearValues =
    [
        1, 2, 3, 4, 5, 7, 10, 15, 25, 34, 50, 70, 100, 150, 200, 400, 600, 1000, 1500, 2000, 2500, 5000, 10000, 100000, 1000000,
    ];

    private static readonly DateTime s_KoreanEpoch = new(1970, 1, 1, 9, 0, 0, DateTimeKind.Unspecified);

    public static void LoadBadmentList(string? text) => m_BadmentList = BadWordList.Parse(text);

    /// <summary>True when the message holds any listed word (plain text, letter case counting; the first hit stops).</summary>
    public static bool isContainBadMent(string _Message) => BadWordList.FirstIn(_Message, m_BadmentList) is not null;

    /// <summary>Seconds after midnight UTC of this hour of the day in Korea (UTC+9); negative before 9.</summary>
    public static int GetKorTime(int _Hour) => _Hour * 3600 - KoreaOffsetSeconds;

    /// <summary>The Unix time of a Korean local date and time; 0 for a text that is not one.</summary>
    public static int strToTime(string _Time)
    {
        if (!DateTime.TryParse(_Time, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) return 0;
        var seconds = Math.Floor((at - s_KoreanEpoch).TotalSeconds);
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    public static string GetGradeColor(int _Grade) => _Grade switch
    {
        1 => "695346",
        2 => "008D00",
        3 => "0068CE",
        4 => "EF6500",
        5 => "A31AA9",
        6 => "A80023",
        7 => "00AEC4",
        8 => "F1B200",
        9 => "E000EC",
        10 => "EE2C00",
        11 => "F53400",
        _ => "FFFFFF",
    };

    public static string GetRuneGradeName(int _Grade) => _Grade switch
    {
        1 => "[AA9D8E]하급[-] ",
        2 => "[F89A4C]중급[-] ",
        3 => "[FFEF59]상급[-] ",
        _ => "",
    };

    /// <summary>
    /// The preset value times <paramref name="_Unit"/> nearest to the target, in decimal. Distances
    /// compare as 32-bit floats; a tie keeps the earlier, smaller value; "0" when every candidate is
    /// farther than 2147483647.
    /// </summary>
    public static string AnalyticsNearValue(long _intTargetData, int _Unit)
    {
        long best = 0;
        var bestDistance = (float)int.MaxValue;
        foreach (var preset in s_NearValues)
        {
            var candidate = unchecked(preset * _Unit);
            var gap = (Int128)candidate - _intTargetData;
            var distance = (float)(gap < 0 ? -gap : gap);
            if (bestDistance > distance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        return best.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Every marked label under the button (hidden ones too): white when it is enabled, mid-grey when not.</summary>
    public static void ActiveSubBtnState(Button _Btn)
    {
        var colour = _Btn.IsEnabled ? Color32.White : new Color32(128, 128, 128);
        foreach (var marker in _Btn.Owner.GetComponentsInChildren<UI_ButtonDisableLink>(includeInactive: true))
            if (marker.Owner.GetComponent<Label>() is { } label) label.Color = colour;
    }
}
