using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Frostline.Engine.Animation;

/// <summary>
/// Plays a controller on its object's jointed body: keeps the parameter values and the current
/// state, takes transitions, cross-fades, writes the bones' local rotations and positions, runs
/// the states' behaviours and the clips' events. Evaluated once a frame in game time, after
/// LateUpdate. A disabled animator leaves the bones where they are.
/// </summary>
/// <remarks>
/// Each frame: the state's clip time moves on; the events it passed are sent (once per pass, on
/// every loop); then transitions from any state, then the state's own, are looked at in the order
/// they were added, and the first that holds is taken (during a cross-fade only those from any
/// state); then the pose is written and the state's behaviours hear OnStateUpdate.
/// </remarks>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    private float speed = 1f;
    private AnimatorRuntime run = new();

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            ResetPlay(rebindLayout: true);
            controller = value;
            run.values = Array.Empty<float>();
            run.valuesVersion = -1;
        }
    }

    /// <summary>Multiplies the playing speed of every state; 0 holds the animator still.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(Speed), value, "An animator's speed is a finite number, 0 or more");
            speed = value;
        }
    }

    /// <summary>True while a cross-fade from the state left to the current one runs.</summary>
    public bool IsInTransition => run.fading;

    /// <summary>
    /// The state the animator plays. From the start of a transition on this is the state it goes
    /// to (the one it left has already had its exit call). Before the first frame: the default state.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (run.entered && run.current != null) return Info(run.current, run.time);
        return new AnimatorStateInfo(controller?.DefaultState, 0);
    }

    // ---- parameters ----

    public bool HasParameter(string name) => controller?.FindParameter(name) != null;

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterType.Bool);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterType.Trigger);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    /// <summary>Whether a trigger is set and waiting for its transition.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0;

    private void Set(string name, float value, AnimatorParameterType type)
    {
        var p = Lookup(name, type);
        if (p == null) return;
        if (float.IsNaN(value)) value = 0;
        EnsureValues(controller!)[p.Index] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var p = Lookup(name, type);
        return p == null ? 0 : EnsureValues(controller!)[p.Index];
    }

    private AnimatorControllerParameter? Lookup(string name, AnimatorParameterType type)
    {
        var c = controller;
        var p = c?.FindParameter(name);
        if (p != null && p.Type == type) return p;
        // Said once per name: the game sets some parameters every frame.
        run.warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (run.warned.Add(name))
        {
            var why = c == null ? "it has no controller"
                : p == null ? $"controller '{c.Name}' has no parameter \"{name}\""
                : $"\"{name}\" is a {p.Type} parameter, not a {type}";
            EngineLog.Warning($"Animator on '{Owner?.Name}': {why}");
        }
        return null;
    }

    private float[] EnsureValues(AnimatorController c)
    {
        if (run.valuesVersion == c.Version) return run.values;
        var ps = c.Parameters;
        if (run.values.Length != ps.Count)
        {
            // Parameters are only ever added, so the values set so far keep their places.
            var grown = new float[ps.Count];
            Array.Copy(run.values, grown, Math.Min(run.values.Length, grown.Length));
            for (var i = run.values.Length; i < grown.Length; i++) grown[i] = ps[i].DefaultValue;
            run.values = grown;
        }
        run.valuesVersion = c.Version;
        return run.values;
    }

    // ---- rebind ----

    /// <summary>
    /// Back to the start: the default state (entered again on the next frame), every parameter at
    /// its default, the bones at their rest pose and found again by their paths. The state it was
    /// playing gets its exit call, so a behaviour that announced the state also announces its end.
    /// </summary>
    public void Rebind() => ResetPlay(rebindLayout: true);

    private void ResetPlay(bool rebindLayout)
    {
        var r = run;
        var left = r.entered ? r.current : null;
        var leftInfo = left == null ? default : Info(left, r.time);
        r.generation++;
        r.entered = false;
        r.current = null;
        r.time = 0;
        r.EndFade();
        if (controller != null)
        {
            var values = EnsureValues(controller);
            for (var i = 0; i < values.Length; i++) values[i] = controller.Parameters[i].DefaultValue;
        }
        RestorePose();
        if (rebindLayout) r.boundVersion = -1;
        if (left != null) CallExit(left, leftInfo);
    }

    private void RestorePose()
    {
        var r = run;
        for (var i = 0; i < r.bones.Length; i++)
        {
            var b = r.bones[i];
            if (b == null || b.SceneObject.IsDestroyed) continue;
            if (r.animRot[i]) b.LocalRotation = r.restRot[i];
            if (r.animPos[i]) b.LocalPosition = r.restPos[i];
        }
    }

    // ---- lifecycle ----

    protected internal override void OnEnable() => World.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        if (SceneObject.World?.TryGetSystem<AnimationSystem>(out var system) == true) system.Remove(this);
    }

    // ---- evaluation ----

    /// <summary>One frame of the animator, in this frame's game time.</summary>
    internal void EvaluateFrame()
    {
        var c = controller;
        if (c == null) return;
        var r = run;
        EnsureValues(c);
        if (r.boundVersion != c.Version) Bind(c);
        var generation = r.generation;

        if (!r.entered)
        {
            var first = c.DefaultState;
            if (first == null) return;
            r.current = first;
            r.time = 0;
            r.entered = true;
            r.firstPass = true;
            r.EndFade();
            CallEnter(first, Info(first, 0));
            if (r.generation != generation || !IsActiveAndEnabled) return;
            // The body takes its first pose even while the game is paused.
            WritePose();
        }

        var dt = Time.DeltaTime * speed;
        if (dt <= 0) return;

        var state = r.current!;
        var prev = r.time;
        r.time += dt * state.Speed;
        var firstPass = r.firstPass;
        r.firstPass = false;

        if (r.fading)
        {
            if (r.from != null) r.fromTime += dt * r.from.Speed;
            r.fadeElapsed += dt;
            if (r.fadeElapsed >= r.fadeDuration) r.EndFade();
        }

        if (state.Clip is { Events.Count: > 0 } clip)
        {
            FireEvents(clip, prev, r.time, firstPass);
            if (r.generation != generation || !IsActiveAndEnabled) return;
        }

        // During a cross-fade only transitions from any state may cut in (a hit, an attack):
        // a trigger the game set must not wait out the fade.
        var duration = state.Duration;
        var taken = FindTransition(c, state, (float)(prev / duration), (float)(r.time / duration), firstPass, anyOnly: r.fading);
        if (taken != null)
        {
            Take(taken);
            if (r.generation != generation || !IsActiveAndEnabled) return;
        }

        WritePose();

        var now = r.current!;
        if (now.Behaviours.Count > 0)
        {
            var info = Info(now, r.time);
            var behaviours = now.Behaviours;
            for (var i = 0; i < behaviours.Count; i++)
            {
                try
                {
                    behaviours[i].OnStateUpdate(this, info);
                }
                catch (Exception e)
                {
                    Report(this, e);
                }
                if (r.generation != generation || !IsActiveAndEnabled) return;
            }
        }
    }

    private AnimatorTransition? FindTransition(AnimatorController c, AnimatorState state, float prevN, float curN, bool firstPass, bool anyOnly)
    {
        var any = c.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == state && !t.CanTransitionToSelf) continue;
            if (Passes(t, state, prevN, curN, firstPass)) return t;
        }
        if (anyOnly) return null;
        var own = state.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Passes(own[i], state, prevN, curN, firstPass)) return own[i];
        return null;
    }

    private bool Passes(AnimatorTransition t, AnimatorState state, float prevN, float curN, bool firstPass)
    {
        var conditions = t.Conditions;
        // A transition that waits for nothing would fire every frame; content must give it a reason.
        if (!t.HasExitTime && conditions.Count == 0) return false;
        if (t.HasExitTime && !ExitReached(t.ExitTime, prevN, curN, state.Loops, firstPass)) return false;
        var values = run.values;
        for (var i = 0; i < conditions.Count; i++)
        {
            var k = conditions[i];
            var v = values[k.ParameterIndex];
            var holds = k.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > k.Threshold,
                AnimatorConditionMode.Less => v < k.Threshold,
                AnimatorConditionMode.Equals => v == k.Threshold,
                AnimatorConditionMode.NotEqual => v != k.Threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    internal static bool ExitReached(float exitTime, float prevN, float curN, bool loops, bool firstPass)
    {
        if (!loops || exitTime >= 1f) return curN >= exitTime;
        // Below one play on a loop: met once per loop, when the time passes that point of it.
        var b = curN - exitTime;
        if (b < 0) return false;
        if (firstPass) return true;
        var a = prevN - exitTime;
        return a < 0 || MathF.Floor(a) < MathF.Floor(b);
    }

    private void Take(AnimatorTransition t)
    {
        var r = run;
        var conditions = t.Conditions;
        var ps = controller!.Parameters;
        for (var i = 0; i < conditions.Count; i++)
        {
            var k = conditions[i];
            if (k.Mode == AnimatorConditionMode.If && ps[k.ParameterIndex].Type == AnimatorParameterType.Trigger)
                r.values[k.ParameterIndex] = 0;
        }

        var old = r.current!;
        var oldInfo = Info(old, r.time);
        if (t.Duration > 0)
        {
            if (r.fading)
            {
                // Cut into a fade: go on from the pose on show, held still.
                Array.Copy(r.poseRot, r.frozenRot, r.poseRot.Length);
                Array.Copy(r.posePos, r.frozenPos, r.posePos.Length);
                r.from = null;
            }
            else
            {
                r.from = old;
                r.fromTime = r.time;
            }
            r.fading = true;
            r.fadeElapsed = 0;
            r.fadeDuration = t.Duration;
        }
        else
        {
            r.EndFade();
        }
        var next = t.Destination;
        r.current = next;
        r.time = 0;
        r.firstPass = true;

        // The state left says so before the next one starts, so a flag kept by enter and exit
        // calls (an attack running) stays right when one such state follows another.
        var generation = r.generation;
        CallExit(old, oldInfo);
        if (r.generation != generation || r.current != next) return;
        CallEnter(next, Info(next, 0));
    }

    private void CallEnter(AnimatorState state, AnimatorStateInfo info)
    {
        if (state.Behaviours.Count == 0) return;
        var generation = run.generation;
        var behaviours = state.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            try
            {
                behaviours[i].OnStateEnter(this, info);
            }
            catch (Exception e)
            {
                Report(this, e);
            }
            if (run.generation != generation) return;
        }
    }

    private void CallExit(AnimatorState state, AnimatorStateInfo info)
    {
        if (state.Behaviours.Count == 0) return;
        var behaviours = state.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            try
            {
                behaviours[i].OnStateExit(this, info);
            }
            catch (Exception e)
            {
                Report(this, e);
            }
        }
    }

    private static AnimatorStateInfo Info(AnimatorState state, double time) => new(state, (float)(time / state.Duration));

    private void Report(Component owner, Exception e)
    {
        if (owner.SceneObject.World is { } world) world.Guard(owner, () => ExceptionDispatchInfo.Throw(e));
        else ExceptionDispatchInfo.Throw(e);
    }

    // ---- events ----

    /// <summary>Most loops of one clip a single frame sends events for; a tiny looping clip won't flood.</summary>
    private const int MaxLoopsPerFrame = 16;

    private void FireEvents(AnimationClip clip, double from, double to, bool inclusiveStart)
    {
        var events = clip.Events;
        var length = clip.Length;
        var generation = run.generation;
        if (!clip.Loop || length <= 0)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (Within(e.Time, from, to, inclusiveStart) && !Send(e, generation)) return;
            }
            return;
        }
        var k0 = (long)Math.Floor(from / length);
        var k1 = (long)Math.Floor(to / length);
        if (k1 - k0 >= MaxLoopsPerFrame) k0 = k1 - MaxLoopsPerFrame + 1;
        for (var k = k0; k <= k1; k++)
        {
            var start = k * (double)length;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Time > length) continue;
                if (Within(start + e.Time, from, to, inclusiveStart) && !Send(e, generation)) return;
            }
        }
    }

    private static bool Within(double time, double from, double to, bool inclusiveStart) =>
        (inclusiveStart ? time >= from : time > from) && time <= to;

    /// <summary>Calls the event's method on each enabled component of the object; false once playing was reset.</summary>
    private bool Send(AnimationEvent e, int generation)
    {
        var components = SceneObject.Components;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || !component.IsActiveAndEnabled) continue;
            var receiver = AnimationEventReceivers.Find(component.GetType(), e.FunctionName, e.Parameter);
            if (receiver == null) continue;
            try
            {
                receiver.Method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, AnimationEventReceivers.Arguments(receiver, e), null);
            }
            catch (Exception ex)
            {
                Report(component, ex);
            }
        }
        return run.generation == generation && IsActiveAndEnabled;
    }

    // ---- pose ----

    private void Bind(AnimatorController c)
    {
        var r = run;
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var rot = new List<bool>();
        var pos = new List<bool>();
        foreach (var s in c.States)
        {
            if (s.Clip == null) continue;
            foreach (var curve in s.Clip.Curves)
            {
                if (!index.TryGetValue(curve.Path, out var i))
                {
                    i = index.Count;
                    index.Add(curve.Path, i);
                    rot.Add(false);
                    pos.Add(false);
                }
                if (curve.IsRotation) rot[i] = true;
                else pos[i] = true;
            }
        }

        var n = index.Count;
        r.pathIndex = index;
        r.bones = new Transform?[n];
        r.restRot = new Quaternion[n];
        r.restPos = new Vector3[n];
        r.restEuler = new Vector3[n];
        r.animRot = rot.ToArray();
        r.animPos = pos.ToArray();
        r.poseRot = new Quaternion[n];
        r.posePos = new Vector3[n];
        r.blendRot = new Quaternion[n];
        r.blendPos = new Vector3[n];
        r.frozenRot = new Quaternion[n];
        r.frozenPos = new Vector3[n];
        // Bones were found afresh: a pose held from before means nothing to them.
        if (r.fading && r.from == null) r.EndFade();
        r.clipMaps.Clear();
        r.restCache ??= new Dictionary<Transform, (Quaternion, Vector3)>(ReferenceEqualityComparer.Instance);
        foreach (var (path, i) in index)
        {
            var bone = path.Length == 0 ? Transform : Transform.Find(path);
            r.bones[i] = bone;
            if (bone == null)
            {
                EngineLog.Warning($"Animator on '{Name}': no bone \"{path}\" under it; its curves are left out");
                r.restRot[i] = Quaternion.Identity;
                continue;
            }
            // The rest pose is what a bone looked like when the animator first met it.
            if (!r.restCache.TryGetValue(bone, out var rest))
            {
                rest = (bone.LocalRotation, bone.LocalPosition);
                r.restCache[bone] = rest;
            }
            r.restRot[i] = rest.Item1;
            r.restPos[i] = rest.Item2;
            r.restEuler[i] = MathUtil.ToEuler(rest.Item1);
        }
        r.boundVersion = c.Version;
    }

    private (int version, int[] map, int[] hints) ClipMap(AnimationClip clip)
    {
        var r = run;
        if (r.clipMaps.TryGetValue(clip, out var cached) && cached.version == clip.Version) return cached;
        var curves = clip.Curves;
        var map = new int[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            if (r.pathIndex.TryGetValue(curves[i].Path, out var b) && r.bones[b] != null
                && (curves[i].IsRotation ? r.animRot[b] : r.animPos[b]))
                map[i] = b;
            else
            {
                map[i] = -1;
                // A curve added after binding: bind again next frame.
                if (!r.pathIndex.ContainsKey(curves[i].Path)) r.boundVersion = -1;
            }
        }
        var entry = (clip.Version, map, new int[curves.Count * 3]);
        r.clipMaps[clip] = entry;
        return entry;
    }

    private void Sample(AnimatorState state, double time, Quaternion[] rot, Vector3[] pos)
    {
        var r = run;
        Array.Copy(r.restRot, rot, rot.Length);
        Array.Copy(r.restPos, pos, pos.Length);
        var clip = state.Clip;
        if (clip == null || clip.Curves.Count == 0) return;
        var length = clip.Length;
        float t;
        if (length <= 0) t = 0;
        else if (clip.Loop) t = (float)(time % length);
        else t = (float)Math.Min(time, length);
        var (_, map, hints) = ClipMap(clip);
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var b = map[i];
            if (b < 0) continue;
            var c = curves[i];
            var rest = c.IsRotation ? r.restEuler[b] : r.restPos[b];
            var v = new Vector3(
                c.X == null ? rest.X : c.X.Evaluate(t, ref hints[3 * i]),
                c.Y == null ? rest.Y : c.Y.Evaluate(t, ref hints[3 * i + 1]),
                c.Z == null ? rest.Z : c.Z.Evaluate(t, ref hints[3 * i + 2]));
            if (c.IsRotation) rot[b] = Euler(v.X, v.Y, v.Z);
            else pos[b] = v;
        }
    }

    /// <summary>
    /// The rotation <see cref="MathUtil.Euler(float,float,float)"/> makes (Z, then X, then Y),
    /// worked out directly: the library's general conversion costs twenty times as much.
    /// </summary>
    internal static Quaternion Euler(float xDegrees, float yDegrees, float zDegrees)
    {
        const float half = MathUtil.Deg2Rad * 0.5f;
        var (sp, cp) = MathF.SinCos(xDegrees * half);
        var (sy, cy) = MathF.SinCos(yDegrees * half);
        var (sr, cr) = MathF.SinCos(zDegrees * half);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    private void WritePose()
    {
        var r = run;
        var n = r.bones.Length;
        if (n == 0 || r.current == null) return;
        Sample(r.current, r.time, r.poseRot, r.posePos);
        if (r.fading)
        {
            if (r.from != null) Sample(r.from, r.fromTime, r.blendRot, r.blendPos);
            else
            {
                Array.Copy(r.frozenRot, r.blendRot, n);
                Array.Copy(r.frozenPos, r.blendPos, n);
            }
            var w = Math.Clamp(r.fadeElapsed / r.fadeDuration, 0f, 1f);
            for (var i = 0; i < n; i++)
            {
                r.poseRot[i] = Quaternion.Slerp(r.blendRot[i], r.poseRot[i], w);
                r.posePos[i] = Vector3.Lerp(r.blendPos[i], r.posePos[i], w);
            }
        }
        for (var i = 0; i < n; i++)
        {
            var b = r.bones[i];
            if (b == null) continue;
            if (r.animRot[i] && b.LocalRotation != r.poseRot[i]) b.LocalRotation = r.poseRot[i];
            if (r.animPos[i] && b.LocalPosition != r.posePos[i]) b.LocalPosition = r.posePos[i];
        }
    }

    /// <summary>
    /// What one animator has in play. A copy of the object (a template instantiated) starts with a
    /// fresh one: it binds its own bones and keeps its own values.
    /// </summary>
    private sealed class AnimatorRuntime : ICloneForInstance
    {
        public float[] values = Array.Empty<float>();
        public int valuesVersion = -1;
        public HashSet<string>? warned;

        public AnimatorState? current;
        public double time;
        public bool entered;
        public bool firstPass;
        public int generation;

        public bool fading;
        /// <summary>The state faded from; null while fading from a held pose (a fade that was cut into).</summary>
        public AnimatorState? from;
        public double fromTime;
        public float fadeElapsed;
        public float fadeDuration;

        public int boundVersion = -1;
        public Dictionary<string, int> pathIndex = new();
        public Transform?[] bones = Array.Empty<Transform?>();
        public Quaternion[] restRot = Array.Empty<Quaternion>();
        public Vector3[] restPos = Array.Empty<Vector3>();
        public Vector3[] restEuler = Array.Empty<Vector3>();
        public bool[] animRot = Array.Empty<bool>();
        public bool[] animPos = Array.Empty<bool>();
        public Quaternion[] poseRot = Array.Empty<Quaternion>();
        public Vector3[] posePos = Array.Empty<Vector3>();
        public Quaternion[] blendRot = Array.Empty<Quaternion>();
        public Vector3[] blendPos = Array.Empty<Vector3>();
        public Quaternion[] frozenRot = Array.Empty<Quaternion>();
        public Vector3[] frozenPos = Array.Empty<Vector3>();
        public readonly Dictionary<AnimationClip, (int version, int[] map, int[] hints)> clipMaps = new(ReferenceEqualityComparer.Instance);
        public Dictionary<Transform, (Quaternion, Vector3)>? restCache;

        public void EndFade()
        {
            fading = false;
            from = null;
        }

        public object CloneForInstance(IReadOnlyDictionary<object, object> map)
        {
            var copy = new AnimatorRuntime();
            if (restCache == null) return copy;
            // A copy made mid-swing keeps the body's true rest pose, not the swing.
            copy.restCache = new Dictionary<Transform, (Quaternion, Vector3)>(ReferenceEqualityComparer.Instance);
            foreach (var (bone, rest) in restCache)
                if (map.TryGetValue(bone, out var mapped) && mapped is Transform t) copy.restCache[t] = rest;
            return copy;
        }
    }
}
