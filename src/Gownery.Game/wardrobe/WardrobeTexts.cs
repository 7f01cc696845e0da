namespace Gownery.Game.Wardrobe;

/// <summary>The numbered texts of the dressing room's conveniences (ErrorList 160-189).</summary>
public static class WardrobeTexts
{
    public const int PreviewsOff = 160;
    public const int NothingToBuy = 161;
    public const int BuyAllPrompt = 162;
    public const int LookAKept = 163;
    public const int PreviewBar = 164;
    public const int PreviewBarOthers = 165;
    public const int BuyAll = 166;
    public const int TakeOff = 167;
    public const int SearchPlaceholder = 168;
    public const int NoMatches = 169;
    public const int CompareTitle = 170;
    public const int WearA = 171;
    public const int KeepB = 172;
    public const int NewA = 173;
    public const int TryOnOn = 174;
    public const int TryOnOff = 175;
    public const int Lock = 176;
    public const int Unlock = 177;
    public const int Random = 178;
    public const int Undo = 179;
    public const int Redo = 180;
    public const int Compare = 181;
    public const int CompareKeepA = 182;
    public const int Find = 188;

    /// <summary>The list's note when the favourites filter finds nothing: how an item gets there.</summary>
    public const int NoFavourites = 189;

    /// <summary>How to switch Korean typing, beside a field's 한/A mark (shared with chat and nickname).</summary>
    public const int KoreanTypingHint = 20016;

    /// <summary>The filter names, in <see cref="ItemFilter"/> order.</summary>
    public static readonly int[] FilterNames = [183, 184, 185, 186, 187];
}
