namespace Frostline.Game.Persistence;

/// <summary>
/// Build setting: the preference-store entries that hold this installation's cipher key and
/// vector. 27 characters of the Base64 alphabet each. Changing them makes every existing save
/// unreadable, so they change only together with a deliberate format break.
/// </summary>
public static class CipherEntryNames
{
    public const string Key = "FrostlineSaveCipherKeyEntry";
    public const string Vector = "FrostlineSaveCipherVecEntry";
}
