using System.Numerics;
using Frostline.Engine.Animation;
using Frostline.Engine.Audio;

namespace Frostline.Engine.Tests.Animation;

/// <summary>A small jointed body (Hips/Spine/LeftArm, Hips/RightLeg) with an animator on its root.</summary>
public sealed class AnimationRig
{
    /// <summary>An eighth of a second: exact in binary, so frame counts land on clip times exactly.</summary>
    public const float Frame = 0.125f;

    public readonly World World = new() { RethrowErrors = true };
    public readonly SceneObject Root;
    public readonly Transform Hips, Spine, LeftArm, RightLeg;
    public readonly Animator Animator;
    public readonly AnimatorController Controller = new("Body");

    public AnimationRig()
    {
        Root = new SceneObject("Enemy");
        Hips = new SceneObject("Hips", Root.Transform).Transform;
        Hips.LocalPosition = new Vector3(0, 1, 0);
        Spine = new SceneObject("Spine", Hips).Transform;
        Spine.LocalPosition = new Vector3(0, 0.3f, 0);
        LeftArm = new SceneObject("LeftArm", Spine).Transform;
        LeftArm.LocalPosition = new Vector3(-0.3f, 0.2f, 0);
        RightLeg = new SceneObject("RightLeg", Hips).Transform;
        RightLeg.LocalPosition = new Vector3(0.15f, -0.1f, 0);
        Animator = Root.AddComponent<Animator>();
        Animator.Controller = Controller;
    }

    /// <summary>A clip swinging the left arm about X from 0 to <paramref name="degrees"/> over its length.</summary>
    public static AnimationClip Swing(string name, float length, float degrees, bool loop = false, string bone = "Hips/Spine/LeftArm") =>
        new AnimationClip(name, length, loop).AddRotation(bone, Line(0, 0, length, degrees), null, null);

    /// <summary>A clip holding the left arm at a fixed X angle.</summary>
    public static AnimationClip Hold(string name, float degrees, float length = 1f, bool loop = true, string bone = "Hips/Spine/LeftArm") =>
        new AnimationClip(name, length, loop).AddRotation(bone, Line(0, degrees, length, degrees), null, null);

    public static KeyedCurve Line(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public void Run(int frames) => World.Run(frames, Frame);

    public void Step(float seconds = Frame) => World.Step(seconds);

    /// <summary>The X angle of a bone's local rotation in degrees, -180..180.</summary>
    public static float AngleX(Transform t)
    {
        var x = MathUtil.ToEuler(t.LocalRotation).X;
        return x > 180 ? x - 360 : x;
    }

    public string State => Animator.GetCurrentStateInfo().Name;

    public float Normalized => Animator.GetCurrentStateInfo().NormalizedTime;

    /// <summary>Two states, Idle (arm at 0) and Other (arm at 90), and an Idle to Other transition.</summary>
    public (AnimatorState idle, AnimatorState other, AnimatorTransition toOther) TwoStates(bool loop = true)
    {
        var idle = Controller.AddState("Idle", Hold("Idle", 0, loop: loop));
        var other = Controller.AddState("Other", Hold("Other", 90, loop: loop));
        return (idle, other, Controller.AddTransition(idle, other));
    }
}

/// <summary>Writes what it hears into a journal shared by the test.</summary>
public sealed class JournalBehaviour : StateMachineBehaviour
{
    public List<string> journal = new();
    public string label = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => journal.Add("enter " + label);
    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => journal.Add("exit " + label);
}

/// <summary>Receives the attack and step events of the enemies' clips.</summary>
public sealed class EventReceiver : Component
{
    public readonly List<string> heard = new();

    public void LeftAttack() => heard.Add("LeftAttack");
    public void RightAttack() => heard.Add("RightAttack");
    public void FullAttack() => heard.Add("FullAttack");
    public void LeftStep() => heard.Add("LeftStep");
    public void RightStep() => heard.Add("RightStep");
    private void Tagged(string what) => heard.Add("Tagged " + what);
    public void Counted(int n) => heard.Add("Counted " + n);
}
