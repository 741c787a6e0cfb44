using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.UI;
using Frostline.Game.Audio;

namespace Frostline.Game.Triggers;

/// <summary>A picture that flashes over the screen after a sound, then fades away.</summary>
public sealed class ScreamerFlashback : Screamer
{
    public float duration = 1f;
    public float delay;
    public SoundInfo? showSound;

    public Image? flashbackImage;

    protected override void Awake()
    {
        base.Awake();
        flashbackImage = GetComponent<Image>();
        SetAlpha(0f);
    }

    public override void StartScreamer()
    {
        if (State != ScreamerStateInfo.NeedStart) return;
        StartRoutine(Flashback());
    }

    protected override void SetState(ScreamerStateInfo value)
    {
        State = value;
        logger.Log(value);
    }

    private IEnumerator Flashback()
    {
        AudioManager.Current?.Play(showSound, SceneObject);
        if (delay > 0f) yield return new WaitForSeconds(delay);
        // A player sensitive to flashes gets the picture half seen rather than thrown at full strength.
        var peak = Frostline.FirstPerson.FirstPersonPreferences.ReduceFlashes ? ReducedPeak : 1f;
        SetAlpha(peak);
        var counter = 0f;
        while (counter < duration)
        {
            yield return null;
            counter += Time.DeltaTime;
            SetAlpha(peak * (1f - Math.Clamp(duration > 0f ? counter / duration : 1f, 0f, 1f)));
        }
        SetAlpha(0f);
        UpdateState();
    }

    /// <summary>The picture's strongest showing with "reduce flashes" on.</summary>
    public const float ReducedPeak = 0.4f;

    private void SetAlpha(float alpha)
    {
        if (flashbackImage == null) return;
        var c = flashbackImage.Color;
        c.A = alpha;
        flashbackImage.Color = c;
    }
}

/// <summary>Blows on the hangar's walls, once.</summary>
public sealed class ScreamerHangar : Screamer
{
    public SoundInfo? hitsOnHangarSound;

    public override void StartScreamer()
    {
        if (State != ScreamerStateInfo.NeedStart) return;
        AudioManager.Current?.Play(hitsOnHangarSound, SceneObject);
        SetState(ScreamerStateInfo.Completed);
    }

    protected override void SetState(ScreamerStateInfo value)
    {
        State = value;
        logger.Log(value);
    }
}

/// <summary>
/// Static on the radio, then a recorded message. Once it has happened the message plays by
/// itself whenever the level is entered again.
/// </summary>
public sealed class ScreamerRadio : Screamer
{
    public SoundInfo? radioSound;
    public AudioSource? radioMessage;

    public override void StartScreamer()
    {
        if (State != ScreamerStateInfo.NeedStart) return;
        AudioManager.Current?.Play(radioSound, SceneObject);
        radioMessage?.Play();
        SetState(ScreamerStateInfo.Completed);
    }

    protected override void SetState(ScreamerStateInfo value)
    {
        State = value;
        if (radioMessage != null) radioMessage.PlayOnAwake = value == ScreamerStateInfo.Completed;
        logger.Log(value);
    }
}
