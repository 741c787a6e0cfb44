/*
 * Drives a blast's fireball, light and sound from one clock, the age: enabling zeroes it and
 * starts the sound, each update advances it, and the look is computed from it alone, so enabling
 * again replays the blast.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;

namespace Frostline.Game.Player;

/// <summary>A blast's look over its first moments: the fireball swells and fades, the light flares and dies, the bang plays.</summary>
public sealed class ExplosionFlash : Component
{
    [Required]
    public Transform? fireball;
    [Required]
    public Light? light;
    [Required]
    public AudioClip? sound;
    public float radius = 2.2f;
    public float duration = 0.55f;

    private float age;

    protected override void OnEnable()
    {
        age = 0;
        Apply();
        if (sound == null) return;
        var source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MaxDistance = 120f;
        source.PlayOneShot(sound);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var t = Math.Clamp(age / duration, 0f, 1f);
        if (fireball != null)
        {
            // With radius 2.2 the scale starts at 0.55, is 1.375 at t = 0.25 and drops straight to
            // zero at t = 1.
            var s = radius * (0.25f + 0.75f * MathF.Sqrt(t)) * (t < 1f ? 1f : 0f);
            fireball.LocalScale = new Vector3(s, s, s);
        }
        // Squared falloff: halfway through, 6 is down to 1.5.
        if (light != null) light.Intensity = 6f * (1f - t) * (1f - t);
    }
}
