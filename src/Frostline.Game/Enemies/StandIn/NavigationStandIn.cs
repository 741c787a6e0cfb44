// Stand-ins for the engine's navigation and animation until they land: the same names and
// members, the least behaviour the enemies need (an agent that walks straight at its goal, an
// animator that keeps its parameters). Delete this file once the engine has the real ones.
using System.Numerics;
using Frostline.Engine;

namespace Frostline.Engine.Navigation
{
    public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

    /// <summary>
    /// Starts with no corners and an invalid status. CalculatePath fills both together and Clear
    /// puts both back, so the status tells whether the corners can be used.
    /// </summary>
    public sealed class NavMeshPath
    {
        public Vector3[] Corners { get; internal set; } = Array.Empty<Vector3>();
        public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

        public void Clear()
        {
            Corners = Array.Empty<Vector3>();
            Status = NavMeshPathStatus.PathInvalid;
        }
    }

    public sealed class NavMeshAgent : Component
    {
        /// <summary>
        /// Keeps its last value after arrival or a reset, so it means something only while hasPath
        /// is true.
        /// </summary>
        private Vector3 destination;
        private bool hasPath;

        public float Speed { get; set; } = 3.5f;
        public float AngularSpeed { get; set; } = 120f;
        public float Acceleration { get; set; } = 8f;
        public float StoppingDistance { get; set; }
        public float Radius { get; set; } = 0.4f;
        public float Height { get; set; } = 1.8f;
        public int AvoidancePriority { get; set; } = 50;
        public bool UpdateRotation { get; set; } = true;
        public bool IsStopped { get; set; }
        public Vector3 Destination => destination;
        public Vector3 Velocity { get; private set; }
        public bool PathPending => false;
        public bool HasPath => hasPath;
        public NavMeshPathStatus PathStatus => hasPath ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathInvalid;
        public bool IsOnNavMesh => IsActiveAndEnabled;
        public Vector3 NextPosition => Transform.Position;

        /// <summary>
        /// Measured on the ground plane. Zero means either arrived or no path at all; HasPath is
        /// true only while a goal is still being pursued.
        /// </summary>
        public float RemainingDistance => hasPath ? Flat(destination - Transform.Position).Length() : 0f;

        /// <summary>
        /// Takes effect at once, with no path search to wait for. A disabled agent refuses and
        /// keeps its earlier goal.
        /// </summary>
        public bool SetDestination(Vector3 target)
        {
            if (!IsActiveAndEnabled) return false;
            destination = target;
            hasPath = true;
            return true;
        }

        /// <summary>
        /// Only the last corner counts: corners A, B, C send the agent straight to C. The length
        /// test comes first because indexing an empty array from its end would throw.
        /// </summary>
        public bool SetPath(NavMeshPath path) => path.Corners.Length > 0 && SetDestination(path.Corners[^1]);

        /// <summary>
        /// Writes only to the given path, never to the agent's own goal; SetPath must follow to
        /// start walking. On false the path keeps its old contents.
        /// </summary>
        public bool CalculatePath(Vector3 target, NavMeshPath path)
        {
            if (!IsActiveAndEnabled) return false;
            path.Corners = new[] { Transform.Position, target };
            path.Status = NavMeshPathStatus.PathComplete;
            return true;
        }

        public void ResetPath()
        {
            hasPath = false;
            Velocity = Vector3.Zero;
        }

        /// <summary>
        /// Leaves the goal in place, so an agent with a path walks on from the new position.
        /// </summary>
        public bool Warp(Vector3 position)
        {
            Transform.Position = position;
            return true;
        }

        /// <summary>
        /// Update no longer runs once disabled, so the last walking velocity would otherwise
        /// linger. The path survives and the walk resumes on enabling.
        /// </summary>
        protected override void OnDisable() => Velocity = Vector3.Zero;

        protected override void Update()
        {
            // Stopping keeps the path, so clearing IsStopped continues towards the same goal.
            if (!hasPath || IsStopped)
            {
                Velocity = Vector3.Zero;
                return;
            }
            var to = Flat(destination - Transform.Position);
            var left = to.Length();
            var step = Speed * Time.DeltaTime;
            // The floor of 1e-3 lets an agent with a stopping distance of zero arrive, and keeps
            // the division by left below away from zero.
            if (left <= MathF.Max(StoppingDistance, 1e-3f))
            {
                hasPath = false;
                Velocity = Vector3.Zero;
                return;
            }
            var dir = to / left;
            // Never steps past the goal: at speed 3.5 and a 0.02 s frame the step is 0.07, but
            // with 0.05 left it moves 0.05 and reports a velocity of 2.5.
            var move = MathF.Min(step, left);
            Transform.Position += dir * move;
            // A frame of zero length would divide by zero here.
            Velocity = Time.DeltaTime > 0 ? dir * (move / Time.DeltaTime) : Vector3.Zero;
            if (UpdateRotation) Transform.Rotation = MathUtil.LookRotation(dir);
        }

        /// <summary>
        /// Drops height, so the agent keeps its own Y and a goal straight overhead counts as
        /// reached.
        /// </summary>
        private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    }

    public sealed class NavMeshObstacle : Component
    {
        public bool Carve { get; set; } = true;
        public Vector3 Center { get; set; }
        public Vector3 Size { get; set; } = Vector3.One;
    }
}

namespace Frostline.Engine.Animation
{
    public struct AnimatorStateInfo
    {
        public string Name;
        public float NormalizedTime;
        public float Length;

        public readonly bool IsName(string name) => Name == name;
    }

    public abstract class StateMachineBehaviour
    {
        public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }
        public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state) { }
        public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }
    }

    public sealed class Animator : Component
    {
        private readonly Dictionary<string, float> floats = new();
        private readonly Dictionary<string, bool> bools = new();
        /// <summary>
        /// A set, so raising a trigger twice before it is reset counts once.
        /// </summary>
        private readonly HashSet<string> triggers = new();

        public float Speed { get; set; } = 1f;
        public bool IsInTransition => false;

        /// <summary>Triggers set since the last reset, in no order (tests look at them).</summary>
        public IReadOnlyCollection<string> PendingTriggers => triggers;

        public void SetTrigger(string name) => triggers.Add(name);
        public void ResetTrigger(string name) => triggers.Remove(name);
        public void SetBool(string name, bool value) => bools[name] = value;
        /// <summary>
        /// A name never set reads as false, just as GetFloat gives 0.
        /// </summary>
        public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
        public void SetFloat(string name, float value) => floats[name] = value;
        public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

        /// <summary>
        /// Forgets parameters and pending triggers, but Speed keeps its value.
        /// </summary>
        public void Rebind()
        {
            floats.Clear();
            bools.Clear();
            triggers.Clear();
        }

        /// <summary>
        /// Does not depend on triggers or parameters: the name is Idle, and both times are left at
        /// zero.
        /// </summary>
        public AnimatorStateInfo GetCurrentStateInfo() => new() { Name = "Idle" };
    }
}
