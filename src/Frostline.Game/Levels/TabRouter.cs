using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;

namespace Frostline.Game.Levels;

/// <summary>A tab button and the page it shows.</summary>
public sealed class TabRoute
{
    [Required]
    public Button tab;
    [Required]
    public SceneObject content;

    public TabRoute(Button tab, SceneObject content)
    {
        this.tab = tab;
        this.content = content;
    }

    public override string ToString() => $"{tab.Name} ({content.Name})";
}

/// <summary>The tabs of one screen and the tab selected at first; set up on the object.</summary>
public sealed class TabRouterConfig : Component
{
    [Required]
    public Button? initialTab;
    [Required]
    public TabRoute[] routes = Array.Empty<TabRoute>();
}

/// <summary>
/// Switches the pages of one screen by its tab buttons: the selected tab takes its selected
/// colour and shows its page, the others take their disabled colour and hide theirs.
/// </summary>
public sealed class TabRouter : Component
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public TabRouterConfig? config;

    private TabRoute? current;
    private bool isInit;

    public TabRoute? Current => current;

    private TabRouterConfig Config => config ??= GetComponent<TabRouterConfig>() ?? throw new InvalidOperationException("The tab router has no configuration");

    protected override void Start() => Init();

    private void Init()
    {
        if (isInit) return;
        isInit = true;
        foreach (var route in Config.routes) Deselect(route);
        var initial = Find(Config.initialTab)
            ?? throw new InvalidOperationException(string.Format("Initial tab {0} is not registered", Config.initialTab?.Name));
        logger.Log("->", initial);
        current = initial;
        SelectRoute(initial);
    }

    public void Select(Button tab)
    {
        if (current == null) Init();
        var route = Find(tab);
        if (route == null)
        {
            logger.Error("Tab", tab.Name, "is not registered");
            return;
        }
        logger.Log(current?.tab.Name, "->", tab.Name);
        if (current != null) Deselect(current);
        current = route;
        SelectRoute(route);
    }

    /// <summary>A click on the tab selects it, while the handle lives.</summary>
    public Subscription SelectOnClick(Button tab) => tab.OnClick(() => Select(tab));

    public bool IsSelected(Button tab) => current != null && current.tab == tab;

    private TabRoute? Find(Button? tab)
    {
        if (tab == null) return null;
        foreach (var route in Config.routes)
            if (route.tab == tab) return route;
        return null;
    }

    private static void SelectRoute(TabRoute route)
    {
        route.tab.Colors = route.tab.Colors with { NormalColor = route.tab.Colors.SelectedColor };
        route.content.SetActive(true);
    }

    private static void Deselect(TabRoute route)
    {
        route.tab.Colors = route.tab.Colors with { NormalColor = route.tab.Colors.DisabledColor };
        route.content.SetActive(false);
    }
}
