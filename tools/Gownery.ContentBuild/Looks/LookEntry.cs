/*
 * Holds one parsed looks item and derives its sprite, icon and template names from index and
 * category, so writers that use them agree.
 */
namespace Gownery.ContentBuild.Looks;

/// <summary>One wardrobe item as written in a looks file.</summary>
internal sealed record LookEntry(
    string File,
    int Line,
    int Index,
    int Category,
    string Name,
    int Buy,
    int Price,
    int Points,
    int Show,
    string Look,
    IReadOnlyList<string> Colors,
    string Pattern)
{
    public const int BackgroundCategory = 13;

    public bool IsBackground => Category == BackgroundCategory;
    public string Where => $"{File}:{Line}";
    public string IconSprite => $"icon_{Index}";
    /// <summary>
    /// Index 139 gives "item_139", or "bg_139" in category 13.
    /// </summary>
    public string ResourceName => IsBackground ? $"bg_{Index}" : $"item_{Index}";
    public string LayerSprite(string layer) => $"item_{Index}_{layer}";
}
