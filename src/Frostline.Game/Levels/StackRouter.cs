using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Levels;

public enum RouteMode
{
    /// <summary>Closes every open screen, then shows the new one.</summary>
    Single = 0,
    /// <summary>Hides the current screen, keeps it for going back, shows the new one.</summary>
    Stack = 1,
    /// <summary>Opens the new screen over the current one, which stays visible.</summary>
    Popup = 2,
}

/// <summary>One permitted transition between screens; no <see cref="from"/> is the route for an empty stack.</summary>
public sealed class StackRoute
{
    public readonly SceneObject? from;
    public readonly SceneObject to;
    public readonly RouteMode mode;

    public StackRoute(SceneObject? from, SceneObject to, RouteMode mode)
    {
        this.from = from;
        this.to = to ?? throw new ArgumentNullException(nameof(to));
        this.mode = mode;
    }

    public StackRoute(Component? from, Component to, RouteMode mode)
        : this(from?.SceneObject, (to ?? throw new ArgumentNullException(nameof(to))).SceneObject, mode)
    {
    }
}

/// <summary>The screens and transitions of one stack router, supplied by the menu that owns them.</summary>
public abstract class StackRouterConfig : Component
{
    public abstract SceneObject? InitialScreen { get; }

    public abstract StackRoute[] Routes { get; }
}

/// <summary>
/// Moves between whole screens along the configured transitions and keeps a back stack; the
/// visible screen is on top. Screens are shown and hidden by switching their objects.
/// </summary>
public sealed class StackRouter : Component
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public StackRouterConfig? config;

    private readonly Stack<SceneObject> stack = new();

    /// <summary>The screens on the stack, the top one first.</summary>
    public IReadOnlyCollection<SceneObject> Screens => stack;

    public SceneObject? Top => stack.Count > 0 ? stack.Peek() : null;

    private StackRouterConfig Config => config ??= GetComponent<StackRouterConfig>() ?? throw new InvalidOperationException("The stack router has no configuration");

    protected override void Start()
    {
        foreach (var route in Config.Routes)
        {
            route.from?.SetActive(false);
            route.to.SetActive(false);
        }
        if (Config.InitialScreen is { } initial)
        {
            stack.Push(initial);
            initial.SetActive(true);
        }
    }

    public void Navigate(Component to) => Navigate(to.SceneObject);

    public void Navigate(SceneObject to)
    {
        var from = Top;
        StackRoute? route = null;
        foreach (var r in Config.Routes)
        {
            if (r.from == from && r.to == to)
            {
                route = r;
                break;
            }
        }
        if (route == null)
        {
            logger.Error("Transition from", from?.Name, "to", to.Name, "is not registered");
            return;
        }
        logger.Log(from?.Name, "->", to.Name);
        switch (route.mode)
        {
            case RouteMode.Popup:
                break;
            case RouteMode.Stack:
                from?.SetActive(false);
                break;
            case RouteMode.Single:
                while (stack.Count > 0) stack.Pop().SetActive(false);
                break;
            default:
                throw new InvalidOperationException("Unsupported navigation mode: " + route.mode);
        }
        stack.Push(to);
        to.SetActive(true);
    }

    public bool CanBack() => stack.Count > 1;

    /// <summary>Closes the top screen and shows the one below; ask <see cref="CanBack"/> first.</summary>
    public void Back()
    {
        logger.Log("<-");
        if (stack.Count == 0) return;
        stack.Pop().SetActive(false);
        if (stack.Count > 0) stack.Peek().SetActive(true);
    }

    public void Clear()
    {
        logger.Log("x");
        while (stack.Count > 0) stack.Pop().SetActive(false);
    }
}
