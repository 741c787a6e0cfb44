using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Timeline;
using Frostline.Engine.UI;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;

namespace Frostline.Game.Triggers;

public enum PlaybackState
{
    NeedPlay = 0,
    Completed = 1,
}

/// <summary>
/// One authored timeline played over a black fade, with the player hidden and the music lowered,
/// skippable; afterwards everything comes back and the subscribers hear that it stopped. Seen
/// once per game unless marked replayable: the record of this object's name says so.
/// </summary>
public class Cutscene : Component
{
    public const float SkipBeforeEnd = 0.05f;
    public const float MusicRampSeconds = 1f;

    // Set on the object in the scene.
    public TimelinePlayer? playableDirector;
    public Button? skipButton;
    public SceneObject? playerBody;
    public SceneObject? snow;
    public bool createPlayerBody;
    public bool withoutPlayer;
    public bool activePlayerAfterPlay = true;
    public bool replay;
    public bool playOnAwake;
    public bool needSnow;
    public bool changeMusicVolume;
    public float musicVolume;

    public SceneObject? playerBodyObject;
    protected Logger logger = Logger.Default;
    public FadeState currentFadeState = FadeState.FadeCompleted;
    protected readonly Subscriptions subscriptions = new();
    protected CutsceneState? state;

    internal static readonly Action Nothing = static () => { };

    public Action onBeforePlay = Nothing;
    public Action onStopped = Nothing;

    private bool listening;

    /// <summary>From <see cref="Play"/> until the timeline has stopped; a second call meanwhile is ignored.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The saved record's state: a missing or unknown name reads as not yet played.</summary>
    public PlaybackState State
    {
        get => EnumNames.Parse(state?.state, PlaybackState.NeedPlay);
        private set
        {
            if (state != null) state.state = EnumNames.Name(value);
        }
    }

    public void SetState(PlaybackState value) => State = value;

    protected override void Awake() => logger = Logger.Named(nameof(Cutscene), EngineLog.Enabled);

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<FadeStateChanged>(e => currentFadeState = e.state));
        if (skipButton != null) subscriptions.Add(skipButton.OnClick(() => StartRoutine(Skip())));
        state = StateManager.Default.GetCutsceneState(Name);
        State = State;
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        // Switched off before its timeline began: the next enabling may play it again.
        if (!listening) IsPlaying = false;
    }

    /// <summary>Plays the entry cutscene at once, without the fades.</summary>
    public void PlayOnAwake()
    {
        playOnAwake = true;
        Play();
    }

    public void Play()
    {
        if (State == PlaybackState.Completed || IsPlaying) return;
        IsPlaying = true;
        if (skipButton != null) UITransparencyManager.UpdateTransparency(skipButton);
        StartRoutine(Playing());
    }

    private static PlayerManager? Players => PlayerManager.Current;
    // Looked up, not made: a scene without the game (the sandbox) plays cutscenes too.
    private GameManager? Game => SceneObject.World?.FindObjectsOfType<GameManager>().FirstOrDefault(g => g.IsInstance);
    private FadeEffect? Fade => Game?.fadeEffect ?? SceneObject.World?.FindObjectOfType<FadeEffect>();

    private IEnumerator Playing()
    {
        logger.Log("Запуск катсцены " + Name);
        if (!withoutPlayer) yield return new WaitUntil(() => Players is { } p && p.IsActivePlayer());
        Listen(true);
        if (playOnAwake)
        {
            StartCutscene();
            yield break;
        }
        yield return new WaitWhile(() => Fade is { } f && f.IsFadeProcessing());
        Players?.DisableInput();
        if (Fade is { } fadeIn) yield return fadeIn.FadeIn();
        StartCutscene();
        if (Fade is { } fadeOut) yield return fadeOut.FadeOut();
    }

    private void StartCutscene()
    {
        onBeforePlay();
        StartRoutine(MusicRamp(SettingsManager.Default.MusicLevel, musicVolume, required: false));
        var players = Players;
        if (!withoutPlayer && players != null && players.IsExistsPlayer()) players.SetActivePlayer(false);
        if (createPlayerBody && playerBody != null && players != null)
            playerBodyObject = World.Instantiate(playerBody, players.PlayerPosition, players.PlayerRotation);
        if (snow != null) snow.SetActive(needSnow && (Game?.IsDay ?? true) && QualityManager.Current.GetQualitySettings().Snow);
        if (skipButton != null) skipButton.SceneObject.SetActive(true);
        PlayerPauseHandler.IsPaused = false;
        playableDirector!.Play();
    }

    private void Listen(bool on)
    {
        if (playableDirector == null || listening == on) return;
        listening = on;
        if (on) playableDirector.Stopped += OnTimelineStopped;
        else playableDirector.Stopped -= OnTimelineStopped;
    }

    private void OnTimelineStopped(TimelinePlayer _)
    {
        if (!replay) State = PlaybackState.Completed;
        Listen(false);
        IsPlaying = false;
        if (playerBodyObject != null)
        {
            World.Destroy(playerBodyObject);
            playerBodyObject = null;
        }
        if (snow != null) snow.SetActive(false);
        if (skipButton != null) skipButton.SceneObject.SetActive(false);
        if (!withoutPlayer && Players is { } players && players.IsExistsPlayer())
        {
            players.SetActivePlayer(activePlayerAfterPlay);
            players.EnableInput();
        }
        onStopped();
        // On the game manager: a subscriber may have switched this cutscene off.
        var fade = Fade;
        Component host = (Component?)Game ?? (Component?)fade ?? this;
        if (fade != null) host.StartRoutine(fade.FadeOut());
        var music = MusicManager.Current;
        if (music != null) host.StartRoutine(MusicRamp(music.GetMusicVolume(), SettingsManager.Default.MusicLevel, required: true));
    }

    private IEnumerator MusicRamp(float start, float end, bool required)
    {
        if (!changeMusicVolume && !required) yield break;
        var counter = 0f;
        while (true)
        {
            counter += World.Current!.Time.DeltaTime;
            MusicManager.Current?.SetMusicVolume(start + (end - start) * Math.Clamp(counter / MusicRampSeconds, 0f, 1f));
            if (counter >= MusicRampSeconds) yield break;
            yield return null;
        }
    }

    private IEnumerator Skip()
    {
        // A click while the screen fades is ignored.
        if (currentFadeState == FadeState.FadeProcessing || playableDirector == null) yield break;
        if (Fade is { } fade) yield return fade.FadeIn();
        playableDirector.CurrentTime = Math.Max(0, playableDirector.Duration - SkipBeforeEnd);
    }
}
