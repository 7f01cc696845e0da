using System.Text;

namespace Gownery.ContentBuild.Looks;

/// <summary>The item table text that the game and the server read: CR LF after every row, | between cells.</summary>
internal static class ItemTableWriter
{
    public const string Header = "index|Category|ItemName|IconFileName|ResourceFileName|m_BuyType|m_isShow|m_isPrice|m_iPoint";

    public static string Write(IEnumerable<LookEntry> entries)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append("\r\n");
        foreach (var e in entries.OrderBy(e => e.Index))
            sb.Append(e.Index).Append('|').Append(e.Category).Append('|').Append(e.Name).Append('|')
              .Append(e.IconSprite).Append('|').Append(e.ResourceName).Append('|')
              .Append(e.Buy).Append('|').Append(e.Show).Append('|').Append(e.Price).Append('|').Append(e.Points).Append("\r\n");
        return sb.ToString();
    }
}
