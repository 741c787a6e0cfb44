using Frostline.Engine.Animation;
using Frostline.Engine.Audio;
using Frostline.Game.Enemies;

namespace Frostline.Content.Enemies;

/// <summary>
/// The creatures' animation controllers, one per kind, shared by every copy: standing, walking
/// and running by "Speed" and "Run"; each attack, "GetHit", "LookAround" and "Scream" from any
/// state by its trigger, then back to standing; "Death" for the scripted falls. The attack
/// states tell the enemy when a swing starts and ends, so its claws are live only meanwhile.
/// </summary>
public static class EnemyControllers
{
    public const string Speed = "Speed", Run = "Run", Attack = "Attack", GetHit = "GetHit", LookAround = "LookAround", Scream = "Scream";

    /// <summary>The trigger of the death fall, for cutscenes; an enemy's own death hands the body to its ragdoll instead.</summary>
    public const string Death = "Death";

    /// <summary>Speeds below this stand still.</summary>
    public const float MovingSpeed = 0.1f;

    private static readonly Lazy<AnimatorController>[] controllers =
        Enum.GetValues<EnemyKind>().Select(k => new Lazy<AnimatorController>(() => Make(k))).ToArray();

    public static AnimatorController For(EnemyKind kind) => controllers[(int)kind].Value;

    /// <summary>Every parameter an animator of this kind has, with its type.</summary>
    public static IEnumerable<(string name, AnimatorParameterType type)> ParametersOf(EnemyKind kind) =>
        new[]
        {
            (Speed, AnimatorParameterType.Float), (Run, AnimatorParameterType.Bool), (Attack, AnimatorParameterType.Bool),
            (GetHit, AnimatorParameterType.Trigger), (LookAround, AnimatorParameterType.Trigger), (Scream, AnimatorParameterType.Trigger),
            (Death, AnimatorParameterType.Trigger),
        }.Concat(EnemyBodies.AttackTriggersOf(kind).Select(t => (t, AnimatorParameterType.Trigger)));

    private static AnimatorController Make(EnemyKind kind)
    {
        var c = new AnimatorController($"{kind}Controller");
        foreach (var (name, type) in ParametersOf(kind))
        {
            if (type == AnimatorParameterType.Float) c.AddParameter(name, type, 0f);
            else c.AddParameter(name, type, false);
        }
        var clips = EnemyClips.For(kind).ToDictionary(d => d.Name, ToClip);

        var idle = c.AddState(EnemyClips.Idle, clips[EnemyClips.Idle]);
        var walk = c.AddState(EnemyClips.Walk, clips[EnemyClips.Walk]);
        var run = c.AddState(EnemyClips.Run, clips[EnemyClips.Run]);
        c.DefaultState = idle;

        Move(c, idle, walk, running: false);
        Move(c, idle, run, running: true);
        Move(c, walk, run, running: true);
        Move(c, run, walk, running: false);
        Stop(c, walk, idle);
        Stop(c, run, idle);

        foreach (var trigger in EnemyBodies.AttackTriggersOf(kind))
        {
            var swing = OneShot(c, trigger, clips[trigger], idle, fadeIn: 0.08f);
            swing.AddBehaviour<AnimatorStateEvent>().animationType = AnimationType.Attack;
        }
        OneShot(c, GetHit, clips[EnemyClips.GetHit], idle, fadeIn: 0.05f);
        OneShot(c, LookAround, clips[EnemyClips.LookAround], idle, fadeIn: 0.25f);
        OneShot(c, Scream, clips[EnemyClips.Scream], idle, fadeIn: 0.15f);
        var death = c.AddState(EnemyClips.Death, clips[EnemyClips.Death]);
        c.AddTransition(null, death).AddCondition(AnimatorConditionMode.If, 0, Death).CanTransitionToSelf = false;
        return c;
    }

    private static void Move(AnimatorController c, AnimatorState from, AnimatorState to, bool running)
    {
        var t = c.AddTransition(from, to);
        t.Duration = 0.2f;
        t.AddCondition(AnimatorConditionMode.Greater, MovingSpeed, Speed);
        t.AddCondition(running ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0, Run);
    }

    private static void Stop(AnimatorController c, AnimatorState from, AnimatorState to)
    {
        var t = c.AddTransition(from, to);
        t.Duration = 0.25f;
        t.AddCondition(AnimatorConditionMode.Less, MovingSpeed, Speed);
    }

    /// <summary>A state entered from anywhere by its trigger that plays once and goes back to standing.</summary>
    private static AnimatorState OneShot(AnimatorController c, string trigger, AnimationClip clip, AnimatorState back, float fadeIn)
    {
        var state = c.AddState(trigger, clip);
        var enter = c.AddTransition(null, state);
        enter.AddCondition(AnimatorConditionMode.If, 0, trigger);
        enter.Duration = fadeIn;
        enter.CanTransitionToSelf = false;
        var leave = c.AddTransition(state, back);
        leave.HasExitTime = true;
        leave.ExitTime = 1f;
        leave.Duration = 0.15f;
        return state;
    }

    internal static AnimationClip ToClip(ClipData data)
    {
        var clip = new AnimationClip(data.Name, data.Length, data.Loop);
        foreach (var (path, times, values) in data.Rotations)
            clip.AddRotation(path, Curve(times, values, v => v.X), Curve(times, values, v => v.Y), Curve(times, values, v => v.Z));
        foreach (var (path, times, values) in data.Positions)
            clip.AddPosition(path, Curve(times, values, v => v.X), Curve(times, values, v => v.Y), Curve(times, values, v => v.Z));
        foreach (var (time, function) in data.Events) clip.AddEvent(time, function);
        return clip;
    }

    private static KeyedCurve Curve(float[] times, System.Numerics.Vector3[] values, Func<System.Numerics.Vector3, float> axis)
    {
        var curve = new KeyedCurve();
        for (var i = 0; i < times.Length; i++) curve.AddKey(times[i], axis(values[i]));
        return curve;
    }
}
