using System.Numerics;
using Frostline.Engine.Animation;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.Engine.Timeline;

namespace Frostline.Engine.Tests.Timeline;

/// <summary>
/// A small cutscene: a camera flying from the origin to (10, 0, 0) over 4 s, a prop shown from 1 s
/// to the end, an animator taking "Wave" at 1 s and "Bow" at 3 s, a 2 s sound at 1 s and the
/// signals "a" at 1 s, "b" at 2 s and "c" at 3 s. Frames are an eighth of a second, exact in binary.
/// </summary>
internal sealed class TimelineRig
{
    public const float Frame = 0.125f;

    public readonly World World = new() { RethrowErrors = true };
    public readonly TimelinePlayer Player;
    public readonly TimelineAsset Asset = new("Intro");
    public readonly Camera Camera;
    public readonly SceneObject Prop;
    public readonly Animator Animator;
    public readonly AudioSource Speaker;
    public readonly AudioClip Line = new("line", 1000, 1, new float[2000]);
    public readonly PoseTrack CameraTrack;
    public readonly ActivationTrack PropTrack;
    public readonly AnimationTrack Moves;
    public readonly AudioTrack Sound;
    public readonly SignalTrack Signals;
    public readonly List<string> Heard = new();
    public int StoppedCount;

    public TimelineRig(Ease ease = Ease.Linear)
    {
        Camera = new SceneObject("CutsceneCamera").AddComponent<Camera>();
        Prop = new SceneObject("Prop");
        Prop.SetActive(false);
        var controller = new AnimatorController("Actor");
        controller.AddParameter("Wave", AnimatorParameterType.Trigger);
        controller.AddParameter("Bow", AnimatorParameterType.Trigger);
        controller.AddParameter("Sitting", AnimatorParameterType.Bool);
        Animator = new SceneObject("Actor").AddComponent<Animator>();
        Animator.Controller = controller;
        Speaker = new SceneObject("Speaker").AddComponent<AudioSource>();

        CameraTrack = Asset.AddCameraTrack(Camera)
            .Add(0, Vector3.Zero, Quaternion.Identity, 60, ease)
            .Add(4, new Vector3(10, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), 30, ease);
        PropTrack = Asset.AddActivationTrack(Prop).Add(1, true);
        Moves = Asset.AddAnimationTrack(Animator).Trigger(1, "Wave").Bool(2, "Sitting", true).Trigger(3, "Bow");
        Sound = Asset.AddAudioTrack(Speaker).Add(1, Line);
        Signals = Asset.AddSignalTrack().Add(1, "a").Add(2, "b").Add(3, "c");

        Player = new SceneObject("Director").AddComponent<TimelinePlayer>();
        Player.Asset = Asset;
        Player.SignalRaised += (_, name) => Heard.Add(name);
        Player.Stopped += _ => StoppedCount++;
        World.Step(Frame);
    }

    public void Run(int frames) => World.Run(frames, Frame);

    /// <summary>Frames of <see cref="Frame"/> until the playhead has moved <paramref name="seconds"/>.</summary>
    public void RunSeconds(double seconds) => Run((int)Math.Round(seconds / Frame));
}
