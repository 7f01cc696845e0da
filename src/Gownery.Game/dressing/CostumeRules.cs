namespace Gownery.Game.Dressing;

/// <summary>
/// Pairings the costume drawing keeps: the Sailor Ribbon (neckwear 1) is tied onto the Sailor
/// Blouse (top 19) and is not drawn without it.
/// </summary>
public static class CostumeRules
{
    public const int TopSlot = 4, NeckSlot = 5;
    public const int SailorBlouse = 19, SailorRibbon = 1;

    /// <summary>Text telling the player the ribbon needs the blouse.</summary>
    public const int NeedsBlouseText = 154;

    /// <summary>True when the costume may show this item in this slot.</summary>
    public static bool Allows(int[] costume, int slot, int item) =>
        !(slot == NeckSlot && item == SailorRibbon && (costume.Length <= TopSlot || costume[TopSlot] != SailorBlouse));

    /// <summary>Takes off what the costume may not show (the ribbon once the blouse is off).</summary>
    public static void Apply(int[] costume)
    {
        if (costume.Length > NeckSlot && !Allows(costume, NeckSlot, costume[NeckSlot])) costume[NeckSlot] = -1;
    }
}
