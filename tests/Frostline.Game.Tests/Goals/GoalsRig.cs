using System.Numerics;
using Frostline.Content;
using Frostline.Content.Boot;
using Frostline.Content.Goals;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Goals;

/// <summary>What the goal panel showed in one frame: its state, where it stood, and its rows (text, ticked, opacity).</summary>
internal sealed record PanelFrame(double Time, GoalMoveState State, float Y, (string text, bool ticked, float alpha)[] Rows);

/// <summary>
/// A new game as a player starts it, headless at 50 frames a second with scripted keys and
/// mouse on a 1280x720 screen: the game's composition, its real scenes, the data folder in a
/// sandbox, English texts, short loading and fade times and stand-in music.
/// </summary>
internal sealed class GoalsRig : IDisposable
{
    public const float Frame = 0.02f;

    public readonly PersistenceSandbox sandbox = new();
    public readonly World world = new() { RethrowErrors = true };
    public readonly ScriptedInput input = new(new Vector2(640, 360));
    public readonly GameManager game;
    private readonly string language = Localization.Default.Language;

    /// <summary>Names of the panel's sounds in the order they started.</summary>
    public readonly List<string> sounds = new();

    private AudioSource? watchedEmitter;
    private AudioClip? lastClip;
    private bool wasPlaying;

    public GoalsRig(DifficultyType difficulty = DifficultyType.Normal)
    {
        Localization.Default.Language = Localization.English;
        world.GetSystem<InputRig>().Device = input;
        world.GetSystem<UiSystem>().ScreenSize = new Vector2(1280, 720);
        ContentScenes.RegisterAll(world);
        game = GameBoot.Compose(world, g =>
        {
            g.levelManager!.firstLoadingTime = g.levelManager.loadingTime = 0.1f;
            g.fadeEffect!.fadeInTime = g.fadeEffect.fadeOutTime = 0.2f;
            Audio.AudioRig.UseStandInTracks(g.musicManager!);
        });
        Step();
        game.audioManager!.Init();
        game.musicManager!.Init();
        SessionManager.Default.Difficulty = difficulty;
    }

    public GoalManager Goals => game.goalManager!;

    public MessageManager Messages => game.messageManager!;

    public GoalMovePanel Panel => Find<GoalMovePanel>();

    public MessagePanel Line => Find<MessagePanel>();

    public T Find<T>() where T : Component =>
        world.FindObjectOfType<T>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException("No " + typeof(T).Name + " in the level");

    /// <summary>The object of that name, shown or not.</summary>
    public SceneObject Object(string name) => world.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException(name + " is not there");

    /// <summary>Starts a new game and runs until the player stands in the prologue and the screen is clear.</summary>
    public void NewGame()
    {
        game.StartRoutine(game.StartNewGame());
        RunUntilIdle();
        Assert.True(LocalPlayer.Exists, "no player after the new game");
    }

    public void Load(string key)
    {
        game.StartRoutine(game.LoadGame(key));
        RunUntilIdle();
        Assert.True(LocalPlayer.Exists, "no player after loading " + key);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
            WatchSounds();
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        for (var t = 0f; t < maxSeconds; t += Frame)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s: {what}");
    }

    public void RunUntilIdle(float maxSeconds = 30f) =>
        RunUntil(() => !game.IsBusy && !game.fadeEffect!.IsFadeProcessing(), maxSeconds, "the game idle and the screen clear");

    /// <summary>What the panel shows now.</summary>
    public PanelFrame PanelNow()
    {
        var panel = Panel;
        var shown = panel.panel!.SceneObject.ActiveInHierarchy;
        var rows = shown ? panel.Rows.Select(r => (r.Text, r.IsOn, r.Alpha)).ToArray() : Array.Empty<(string, bool, float)>();
        return new PanelFrame(world.Time.TimeSinceStart, panel.state, panel.panel.AnchoredPosition.Y, rows);
    }

    /// <summary>Steps until the panel has gone through one show and is hidden again; every distinct frame on the way, first included.</summary>
    public List<PanelFrame> FilmPanel(float maxSeconds = 20f)
    {
        var film = new List<PanelFrame> { PanelNow() };
        for (var t = 0f; t < maxSeconds; t += Frame)
        {
            Step();
            var now = PanelNow();
            if (!Same(now, film[^1])) film.Add(now);
            if (now.State == GoalMoveState.Waiting) return film;
        }
        throw new Xunit.Sdk.XunitException("The goal panel did not finish its show within " + maxSeconds + " s");
    }

    private static bool Same(PanelFrame a, PanelFrame b) =>
        a.State == b.State && Math.Abs(a.Y - b.Y) < 0.01f && a.Rows.Length == b.Rows.Length
        && a.Rows.Zip(b.Rows).All(p => p.First.text == p.Second.text && p.First.ticked == p.Second.ticked && Math.Abs(p.First.alpha - p.Second.alpha) < 0.01f);

    // The panel plays on its own object's emitter: a new clip, or the same one starting again, is a new sound.
    private void WatchSounds()
    {
        var panel = world.FindObjectOfType<GoalMovePanel>();
        var emitter = panel?.SceneObject.GetComponent<AudioSource>();
        if (!ReferenceEquals(emitter, watchedEmitter))
        {
            watchedEmitter = emitter;
            lastClip = null;
            wasPlaying = false;
        }
        if (emitter == null) return;
        var playing = emitter.IsPlaying;
        if (playing && (!wasPlaying || !ReferenceEquals(emitter.Clip, lastClip))) sounds.Add(emitter.Clip?.Name ?? "?");
        wasPlaying = playing;
        lastClip = emitter.Clip;
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key)
    {
        input.Press(key);
        Step();
        input.Release(key);
        Step();
    }

    /// <summary>Clicks the middle of a widget where it stands on screen.</summary>
    public void Click(Component widget)
    {
        input.Click(UiLayout.ScreenRectOf(widget.SceneObject).Center);
        Step(3);
    }

    public static string GoalText(Game.Types.GoalName goal) => Localization.Default.Translate(GoalTexts.GoalKey(goal));

    public static string HintText(Game.Types.HintName hint) => Localization.Default.Translate(GoalTexts.HintKey(hint));

    public void Dispose()
    {
        PlayerPauseHandler.IsPaused = false;
        Localization.Default.Language = language;
        sandbox.Dispose();
    }
}
