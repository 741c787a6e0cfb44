using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>
/// Holds the walking player's health. Hits, death and fall damage build on it; the game reads
/// and writes the values through <see cref="LocalPlayer"/>.
/// </summary>
public class PlayerDamageHandler : Component
{
    private float currentHealth = 10f;
    private float maxHealth = 10f;

    /// <summary>
    /// Health now. Not capped at <see cref="MaxHealth"/> (a perk may push past it); a value that
    /// is not a number is refused, since it could never be saved or compared.
    /// </summary>
    public float CurrentHealth
    {
        get => currentHealth;
        set => currentHealth = Finite(value, nameof(CurrentHealth));
    }

    public float MaxHealth
    {
        get => maxHealth;
        set => maxHealth = Finite(value, nameof(MaxHealth));
    }

    /// <summary>Whether landing hard hurts; volumes that kill the player on their own switch it off.</summary>
    public bool AllowFallDamage { get; set; } = true;

    private static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "Health must be a finite number");
}
