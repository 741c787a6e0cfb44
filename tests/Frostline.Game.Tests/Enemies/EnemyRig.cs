using Frostline.Game.Goals;
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Boot;
using Frostline.Content.Enemies;
using Frostline.Content.Scenes;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Enemies;

/// <summary>
/// The game as the enemies meet it, headless at 60 frames a second: the game's own composition,
/// every scene registered, a real scene loaded (the Test scene unless told), the session at the
/// given difficulty, the data folder in a sandbox. The walking player is made where a test puts
/// it; the scene's free camera steps aside so the player's eye is the main camera.
/// </summary>
internal sealed class EnemyRig : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>A clear stretch of the Test scene's yard: nothing stands between z 23 and 34 at x -3.</summary>
    public static readonly Vector3 Yard = new(-3, 0, 24);

    public readonly PersistenceSandbox sandbox = new();
    public readonly World world = new() { RethrowErrors = true };
    public readonly ScriptedInput input = new();
    public readonly GameManager game;
    public readonly PlayerManager players;

    /// <param name="goals">Goals of the game set done or open before the goal manager first looks (made when the game has none of that name).</param>
    public EnemyRig(DifficultyType difficulty = DifficultyType.Normal, string scene = TestScene.Name, Action<ProfileManager>? profile = null,
        params (GoalName name, bool done)[] goals)
    {
        world.GetSystem<InputRig>().Device = input;
        ContentScenes.RegisterAll(world);
        game = GameBoot.Compose(world, g =>
        {
            foreach (var (name, done) in goals)
            {
                var goal = g.goalManager!.GetComponentsInChildren<Goal>(includeInactive: true).FirstOrDefault(x => x.goalType == name)
                    ?? new SceneObject(name.ToString(), g.goalManager.Transform).AddComponent<Goal>();
                goal.goalType = name;
                goal.completed = done;
            }
        });
        players = game.playerManager!;
        Step();
        game.audioManager!.Init();
        profile?.Invoke(ProfileManager.Default);
        SessionManager.Default.Difficulty = difficulty;
        world.Scenes.LoadScene(scene);
        Step(2);
        world.Find("Main Camera")?.SetActive(false);
    }

    public SceneObject? Player => players.IsExistsPlayer() ? players.Player!.SceneObject : null;

    /// <summary>Makes the walking player standing there, looking along the yaw (degrees from +Z).</summary>
    public SceneObject SpawnPlayer(Vector3 at, float yaw = 0)
    {
        var point = new SceneObject("TestPoint");
        point.Transform.Position = at;
        point.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        players.CreatePlayer(PlayerType.Human, point.Transform, null);
        Step();
        LocalPlayer.Controller!.SetLook(yaw, 0);
        Step();
        return Player!;
    }

    /// <summary>Turns the player's view to the yaw (degrees from +Z).</summary>
    public void Look(float yaw) => LocalPlayer.Controller!.SetLook(yaw, 0);

    /// <summary>An enemy of the template standing there facing the yaw, in the state given (none: no state yet).</summary>
    public T Spawn<T>(SceneObject template, Vector3 at, float yaw = 0, EnemyState? state = null) where T : Enemy
    {
        var obj = world.Instantiate(template, at, MathUtil.Euler(0, yaw, 0));
        var enemy = obj.GetComponent<T>() ?? throw new InvalidOperationException("the template makes no " + typeof(T).Name);
        if (state is { } s) enemy.SetState(s);
        return enemy;
    }

    public SmallEnemy Small(Vector3 at, float yaw = 0, EnemyState? state = null) => Spawn<SmallEnemy>(EnemyTemplates.Small(), at, yaw, state);

    /// <summary>Something that keeps making a noise there: a looping emitter with a plain sound wave.</summary>
    public SoundWave Radio(Vector3 at, float radius, string tag = SceneObject.Untagged)
    {
        var obj = new SceneObject("Radio") { Tag = tag };
        obj.Transform.Position = at;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = new AudioClip("Hum", 8000, 1, Enumerable.Range(0, 8000).Select(i => MathF.Sin(i * 0.3f) * 0.2f).ToArray());
        source.Loop = true;
        source.Play();
        var wave = obj.AddComponent<SoundWave>();
        wave.maxRadius = radius;
        return wave;
    }

    public void Step(int frames = 1) => world.Run(frames, Frame);

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public bool StepUntil(Func<bool> condition, float maxSeconds) => world.RunUntil(condition, maxSeconds, Frame);

    public void Dispose()
    {
        Application.TargetFrameRate = Application.Uncapped;
        sandbox.Dispose();
    }
}
