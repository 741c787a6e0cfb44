/*
 * Builds the table of quest items once, on first use, and hands out the same objects from then on.
 * All runs Build through a Lazy, and the named properties go through Get, which searches that
 * array by name, so they return the very instances AddInventoryManager gives to the manager. Each
 * entry is put together by Info from its texts, a sprite drawn by ItemPictures and a sound from
 * ItemSounds. Build registers the texts before it reads any of them, so a caller need not do so
 * first.
 */
using System.Numerics;
using Frostline.Content.Audio;
using Frostline.Engine;
using Frostline.Game.Items;
using static Frostline.Content.Items.ItemPictures;

namespace Frostline.Content.Items;

/// <summary>
/// The quest items of the game. The asset names are what the saves store: never rename one.
/// Each has a title, the words the item panel shows when it is found, a picture and the sound its
/// lock makes when it takes it.
/// </summary>
public static class ItemAssets
{
    /// <summary>
    /// Base colours, not final ones: ItemPictures darkens a fill towards the bottom of the picture.
    /// Steel's red of 0.62 stays 0.62 at the top edge and falls to about 0.51 at the bottom, where
    /// the shade is 0.82.
    /// </summary>
    private static readonly Color Steel = new(0.62f, 0.66f, 0.7f);
    private static readonly Color Dark = new(0.16f, 0.17f, 0.19f);
    private static readonly Color Copper = new(0.85f, 0.5f, 0.25f);
    private static readonly Color Red = new(0.78f, 0.16f, 0.12f);
    private static readonly Color Yellow = new(0.95f, 0.78f, 0.2f);
    private static readonly Color Wood = new(0.6f, 0.42f, 0.24f);
    private static readonly Color Cloth = new(0.3f, 0.42f, 0.3f);
    private static readonly Color Glass = new(0.7f, 0.86f, 0.95f);
    private static readonly Color White = new(0.94f, 0.94f, 0.92f);

    /// <summary>
    /// Only one thread runs Build while others wait for its result, so no second set of items
    /// appears. If Build throws, the Lazy keeps the exception and throws it again at each later
    /// read instead of retrying.
    /// </summary>
    private static readonly Lazy<InventoryItemInfo[]> all = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every quest item, in the order of the story.</summary>
    public static InventoryItemInfo[] All => all.Value;

    /// <summary>
    /// A linear search with an exact, case-sensitive match. An unknown name throws here rather than
    /// returning null, so a misspelt name shows up at the lookup and not later in the level.
    /// </summary>
    public static InventoryItemInfo Get(string name) =>
        All.FirstOrDefault(i => i.name == name) ?? throw new ArgumentException($"No quest item is called \"{name}\"", nameof(name));

    /// <summary>
    /// Each property looks its item up again by a plain string, which must equal the name given in
    /// Build. The compiler can't check that: if only one side is changed, the property throws when
    /// it is read.
    /// </summary>
    public static InventoryItemInfo Jacket => Get("Jacket");
    public static InventoryItemInfo Valve => Get("Valve");
    public static InventoryItemInfo KeyCardLab => Get("KeyCardLab");
    public static InventoryItemInfo Transistor => Get("Transistor");
    public static InventoryItemInfo SnowmobileSki => Get("SnowmobileSki");
    public static InventoryItemInfo SnowmobileKey => Get("SnowmobileKey");
    public static InventoryItemInfo GasCanister => Get("GasCanister");
    public static InventoryItemInfo Boards => Get("Boards");
    public static InventoryItemInfo KeyCardArmory => Get("KeyCardArmory");
    public static InventoryItemInfo Flashlight => Get("Flashlight");
    public static InventoryItemInfo Fuse => Get("Fuse");
    public static InventoryItemInfo GateKey => Get("GateKey");
    public static InventoryItemInfo Dynamite => Get("Dynamite");

    /// <summary>The inventory on the managers' object, knowing every item.</summary>
    public static InventoryManager AddInventoryManager(SceneObject host)
    {
        // Build registers the texts too, but only in the single run that fills the table; this
        // call is made for each manager added.
        ItemTexts.Register();
        var manager = host.AddComponent<InventoryManager>();
        // This is the cached array itself, so a change to one of its entries reaches everyone who
        // reads All.
        manager.infos = All;
        return manager;
    }

    private static InventoryItemInfo[] Build()
    {
        // Must come before the array: Info reads a title and a found message for each entry as it
        // is made.
        ItemTexts.Register();
        // The order here is the order of All. Shapes use a square from -1 to 1 with y pointing
        // down, boxes take half sizes, and turns are in radians. The jacket's body, centred at y
        // 0.1 with half height 0.62, so runs from -0.52 to 0.72. Layers are painted first to last,
        // which is why its zip line comes after the body it must cover.
        return new[]
        {
            Info("Jacket", ItemSounds.Cloth, Picture("Jacket",
                new Layer(Box(new Vector2(0, 0.1f), new Vector2(0.5f, 0.62f), 0.12f), Cloth),
                new Layer(Box(new Vector2(-0.62f, 0.05f), new Vector2(0.16f, 0.5f), 0.08f, 0.25f), Cloth),
                new Layer(Box(new Vector2(0.62f, 0.05f), new Vector2(0.16f, 0.5f), 0.08f, -0.25f), Cloth),
                new Layer(Box(new Vector2(0, -0.52f), new Vector2(0.3f, 0.12f), 0.08f), White),
                new Layer(Line(new Vector2(0, -0.4f), new Vector2(0, 0.7f), 0.025f), Dark))),
            Info("Valve", ItemSounds.Metal, Picture("Valve",
                new Layer(Ring(Vector2.Zero, 0.62f, 0.1f), Red),
                new Layer(Union(Line(new Vector2(-0.62f, 0), new Vector2(0.62f, 0), 0.07f), Line(new Vector2(0, -0.62f), new Vector2(0, 0.62f), 0.07f)), Red),
                new Layer(Circle(Vector2.Zero, 0.18f), Steel))),
            Info("KeyCardLab", ItemSounds.Card, Card("KeyCardLab", new Color(0.2f, 0.45f, 0.85f))),
            Info("Transistor", ItemSounds.Electric, Picture("Transistor",
                new Layer(Union(Line(new Vector2(-0.3f, 0.1f), new Vector2(-0.3f, 0.85f), 0.05f), Line(new Vector2(0, 0.1f), new Vector2(0, 0.85f), 0.05f), Line(new Vector2(0.3f, 0.1f), new Vector2(0.3f, 0.85f), 0.05f)), Steel),
                new Layer(Box(new Vector2(0, -0.3f), new Vector2(0.5f, 0.42f), 0.1f), Dark),
                new Layer(Box(new Vector2(0, -0.62f), new Vector2(0.5f, 0.12f), 0.02f), Steel),
                new Layer(Circle(new Vector2(0, -0.62f), 0.07f), Dark))),
            Info("SnowmobileSki", ItemSounds.Metal, Picture("SnowmobileSki",
                new Layer(Union(Box(new Vector2(0.05f, 0.25f), new Vector2(0.75f, 0.1f), 0.08f), Line(new Vector2(-0.7f, 0.25f), new Vector2(-0.85f, -0.1f), 0.1f)), Yellow),
                new Layer(Box(new Vector2(0.05f, -0.1f), new Vector2(0.12f, 0.3f), 0.04f), Dark))),
            Info("SnowmobileKey", ItemSounds.Keys, Key("SnowmobileKey", Yellow)),
            Info("GasCanister", ItemSounds.Canister, Picture("GasCanister",
                new Layer(Box(new Vector2(0, 0.15f), new Vector2(0.5f, 0.65f), 0.12f), Red),
                new Layer(Box(new Vector2(-0.18f, -0.58f), new Vector2(0.25f, 0.1f), 0.04f), Red),
                new Layer(Box(new Vector2(0.35f, -0.62f), new Vector2(0.09f, 0.14f), 0.03f), Dark),
                new Layer(Union(Line(new Vector2(-0.3f, -0.1f), new Vector2(0.3f, 0.5f), 0.05f), Line(new Vector2(0.3f, -0.1f), new Vector2(-0.3f, 0.5f), 0.05f)), Dark))),
            Info("Boards", ItemSounds.Wood, Picture("Boards",
                new Layer(Box(new Vector2(0, -0.35f), new Vector2(0.85f, 0.15f), 0.03f, 0.08f), Wood),
                new Layer(Box(new Vector2(0, 0f), new Vector2(0.85f, 0.15f), 0.03f, -0.05f), Wood),
                new Layer(Box(new Vector2(0, 0.35f), new Vector2(0.85f, 0.15f), 0.03f, 0.04f), Wood),
                new Layer(Union(Circle(new Vector2(-0.6f, 0f), 0.04f), Circle(new Vector2(0.6f, 0f), 0.04f)), Dark))),
            Info("KeyCardArmory", ItemSounds.Card, Card("KeyCardArmory", new Color(0.85f, 0.3f, 0.2f))),
            Info("Flashlight", ItemSounds.Metal, Picture("Flashlight",
                new Layer(Box(new Vector2(0.1f, 0), new Vector2(0.6f, 0.16f), 0.06f, -0.5f), Dark),
                new Layer(Box(new Vector2(-0.42f, -0.3f), new Vector2(0.22f, 0.26f), 0.06f, -0.5f), Steel),
                new Layer(Circle(new Vector2(-0.52f, -0.42f), 0.16f), Yellow))),
            Info("Fuse", ItemSounds.Electric, Picture("Fuse",
                new Layer(Box(Vector2.Zero, new Vector2(0.28f, 0.55f), 0.1f, 0.6f), Glass),
                new Layer(Box(new Vector2(-0.38f, 0.52f), new Vector2(0.2f, 0.2f), 0.04f, 0.6f), Copper),
                new Layer(Box(new Vector2(0.38f, -0.52f), new Vector2(0.2f, 0.2f), 0.04f, 0.6f), Copper),
                new Layer(Line(new Vector2(-0.25f, 0.32f), new Vector2(0.25f, -0.32f), 0.02f), Steel))),
            Info("GateKey", ItemSounds.Keys, Key("GateKey", Steel)),
            Info("Dynamite", ItemSounds.Wood, Picture("Dynamite",
                new Layer(Box(new Vector2(-0.3f, 0.15f), new Vector2(0.14f, 0.6f), 0.05f), Red),
                new Layer(Box(new Vector2(0f, 0.15f), new Vector2(0.14f, 0.6f), 0.05f), Red),
                new Layer(Box(new Vector2(0.3f, 0.15f), new Vector2(0.14f, 0.6f), 0.05f), Red),
                new Layer(Box(new Vector2(0, 0.15f), new Vector2(0.5f, 0.07f)), Dark),
                new Layer(Line(new Vector2(0, -0.45f), new Vector2(0.25f, -0.8f), 0.03f), White))),
        };
    }

    /// <summary>
    /// The name is the key to both texts as well as the item's own name. Each entry repeats it for
    /// its picture, and pictures are cached by name: an entry that reused another's picture name
    /// would get the picture drawn first, whatever layers it passed.
    /// </summary>
    private static InventoryItemInfo Info(string name, Game.Audio.SoundInfo sound, Engine.UI.Sprite image) => new(name)
    {
        title = ItemTexts.Title(name),
        pickUpMessage = ItemTexts.Found(name),
        image = image,
        appliedSound = sound,
    };

    /// <summary>
    /// Key cards differ only in the band's colour. The band starts at y -0.42, exactly where the
    /// card's rounded corners end (-0.52 plus 0.1), so its square ends don't stick out past the
    /// corners.
    /// </summary>
    private static Engine.UI.Sprite Card(string name, Color band) => Picture(name,
        new Layer(Box(Vector2.Zero, new Vector2(0.8f, 0.52f), 0.1f), White),
        new Layer(Box(new Vector2(0, -0.3f), new Vector2(0.8f, 0.12f)), band),
        new Layer(Box(new Vector2(-0.45f, 0.15f), new Vector2(0.18f, 0.14f), 0.03f), Copper),
        new Layer(Union(Line(new Vector2(0, 0.08f), new Vector2(0.6f, 0.08f), 0.03f), Line(new Vector2(0, 0.28f), new Vector2(0.45f, 0.28f), 0.03f)), Dark));

    /// <summary>
    /// Cut takes the small circle out of the large one, leaving the grip's hole transparent. The
    /// shaft starts at x -0.2: inside the grip, which reaches -0.13, but clear of the hole, which
    /// ends at -0.32, so no later layer paints over the hole. The teeth start at y 0.03, within the
    /// shaft's half height of 0.08, so they join it without a gap.
    /// </summary>
    private static Engine.UI.Sprite Key(string name, Color metal) => Picture(name,
        new Layer(Cut(Circle(new Vector2(-0.45f, 0), 0.32f), Circle(new Vector2(-0.45f, 0), 0.13f)), metal),
        new Layer(Box(new Vector2(0.25f, 0), new Vector2(0.45f, 0.08f)), metal),
        new Layer(Union(Box(new Vector2(0.55f, 0.15f), new Vector2(0.06f, 0.12f)), Box(new Vector2(0.35f, 0.13f), new Vector2(0.05f, 0.1f))), metal));
}
