namespace Frostline.Game.Persistence;

/// <summary>How long the menus' short confirmations stay on screen, in seconds.</summary>
public static class SettingsConst
{
    public const float RateUsThanksTime = 2.0f;
    public const float SaveSuccessTime = 2.0f;
    public const float ConnectionErrorTime = 3.0f;
    public const float FollowUsThanksTime = 3.0f;
}
