namespace Gownery.Game.OutfitCodes;

/// <summary>The numbered texts of outfit codes (ErrorList 300-319).</summary>
public static class OutfitCodeTexts
{
    public const int Title = 300;
    public const int ShareCaption = 301;
    public const int Copy = 302;
    public const int Copied = 303;
    public const int TryCaption = 304;
    public const int FieldPlaceholder = 305;
    public const int TryOn = 306;

    /// <summary>What the player is told about a code that cannot be worn.</summary>
    public static int Problem(OutfitCodeError error) => error switch
    {
        OutfitCodeError.Empty => 307,
        OutfitCodeError.TooLong => 308,
        OutfitCodeError.WrongLetter => 309,
        OutfitCodeError.Mistyped => 310,
        OutfitCodeError.NewerVersion => 311,
        OutfitCodeError.UnknownItems => 313,
        _ => 312,
    };
}
