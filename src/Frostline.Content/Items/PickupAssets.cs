/*
 * Creates the shared descriptions of the level maps and collectibles and sets up the managers that
 * track pickups in a game. The map and collectible arrays are built once, on first use, and the
 * same instances are then handed to every caller. MapOf and Collectible search those arrays and
 * throw when nothing matches. AddManagers loads the texts, adds the managers to the host and links
 * them to the GameManager; the messages it assigns are localization keys from PickupTexts, not
 * finished words.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Types;
using static Frostline.Content.Items.ItemPictures;

namespace Frostline.Content.Items;

/// <summary>
/// The pickups' data: the eight notes (by the names of their objects and pages), the map of each
/// level and the collectibles. All these names are what the saves and the profile store.
/// </summary>
public static class PickupAssets
{
    /// <summary>The notes of the game, in story order; each is the object name of its note and of its page.</summary>
    public static readonly IReadOnlyList<string> Notes = Enumerable.Range(1, NoteManager.NOTE_COUNT).Select(i => $"Note{i:00}").ToArray();

    /// <summary>
    /// One entry per LevelType except Test: Gorge becomes "MapGorge" with the title key
    /// "map.Gorge.title". A new level gets an entry by itself, but its title rows must be added to
    /// PickupTexts.
    /// </summary>
    private static readonly Lazy<MapItemInfo[]> maps = new(() =>
    {
        // Loads the words behind the keys, so whoever reads Maps first does not have to call
        // Register.
        PickupTexts.Register();
        // Test is left out, and PickupTexts has no map title for it either.
        return Enum.GetValues<LevelType>().Where(l => l != LevelType.Test)
            .Select(l => new MapItemInfo("Map" + l, l) { title = PickupTexts.MapTitle(l), pickUpMessage = PickupTexts.MapTaken })
            .ToArray();
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Lazy for a reason beyond cost: static fields are initialised in textual order and the
    /// colours used by MakeCollectibles stand further down. Run at this point, it would draw with
    /// colours not yet set.
    /// </summary>
    private static readonly Lazy<CollectibleInfo[]> collectibles = new(MakeCollectibles, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Returns the one shared array, not a copy, so a change to an entry is seen by everyone who
    /// holds it.
    /// </summary>
    public static MapItemInfo[] Maps => maps.Value;

    /// <summary>
    /// Throws for LevelType.Test, which has no entry, rather than returning null.
    /// </summary>
    public static MapItemInfo MapOf(LevelType level) =>
        Maps.FirstOrDefault(m => m.level == level) ?? throw new ArgumentException($"{level} has no map", nameof(level));

    /// <summary>
    /// The first read draws all the pictures; later reads return the same array.
    /// </summary>
    public static CollectibleInfo[] Collectibles => collectibles.Value;

    /// <summary>
    /// The match is exact and case-sensitive: "CollectibleDoll" is found, "Doll" throws.
    /// </summary>
    public static CollectibleInfo Collectible(string name) =>
        Collectibles.FirstOrDefault(c => c.name == name) ?? throw new ArgumentException($"No collectible is called \"{name}\"", nameof(name));

    /// <summary>The level names of the map page, by the level's number.</summary>
    public static string[] LevelNames() => Enum.GetValues<LevelType>().OrderBy(l => (int)l).Select(PickupTexts.LevelName).ToArray();

    /// <summary>The note, map and collectible managers on the managers' object, and the aid kits' words.</summary>
    public static void AddManagers(SceneObject host, GameManager game)
    {
        // The managers below receive only keys, so the words are loaded before any of them can
        // show a message.
        PickupTexts.Register();
        var notes = host.AddComponent<NoteManager>();
        notes.pickUpSound = ItemSounds.Note;
        var mapManager = host.AddComponent<MapManager>();
        mapManager.pickUpSound = ItemSounds.Map;
        // Hands over the shared array itself, the same entries that MapOf returns.
        mapManager.infos = Maps;
        var found = host.AddComponent<CollectibleManager>();
        found.pickUpSound = ItemSounds.Collectible;
        found.pickUpMessage = PickupTexts.CollectibleTaken;
        game.noteManager = notes;
        game.mapManager = mapManager;
        game.collectibleManager = found;
        // The aid kit manager is optional and is not created here. One that is assigned to the
        // game after this call gets neither message nor sound from it.
        if (game.aidKitManager != null)
        {
            game.aidKitManager.pickUpMessage = PickupTexts.AidKitTaken;
            game.aidKitManager.pickUpSound = ItemSounds.AidKit;
        }
    }

    /// <summary>
    /// Palette shared by the collectible pictures below; changing a colour recolours each picture
    /// that uses it.
    /// </summary>
    private static readonly Color Gold = new(0.9f, 0.72f, 0.25f);
    private static readonly Color Tin = new(0.7f, 0.74f, 0.78f);
    private static readonly Color Paint = new(0.75f, 0.18f, 0.14f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Cream = new(0.95f, 0.9f, 0.78f);
    private static readonly Color Sky = new(0.55f, 0.75f, 0.95f);

    /// <summary>
    /// Each name is given twice, to the info that Collectible searches and to its picture, and the
    /// two should stay equal. Layers run from back to front: the compass lists its 0.72 tin circle
    /// before the 0.58 cream one, which leaves a tin rim. The text behind
    /// PickupTexts.CollectibleTaken says "of 6" in fixed words, so adding or removing an entry
    /// means editing that text in both languages.
    /// </summary>
    private static CollectibleInfo[] MakeCollectibles() => new[]
    {
        new CollectibleInfo("CollectibleDoll") { image = Picture("CollectibleDoll",
            new Layer(Union(Circle(new Vector2(0, -0.45f), 0.3f), Box(new Vector2(0, 0.25f), new Vector2(0.45f, 0.5f), 0.4f)), Paint),
            new Layer(Circle(new Vector2(0, -0.45f), 0.18f), Cream),
            new Layer(Circle(new Vector2(0, 0.25f), 0.18f), Gold)) },
        new CollectibleInfo("CollectiblePenguin") { image = Picture("CollectiblePenguin",
            new Layer(Union(Circle(new Vector2(0, -0.45f), 0.28f), Box(new Vector2(0, 0.2f), new Vector2(0.4f, 0.55f), 0.38f)), Ink),
            new Layer(Box(new Vector2(0, 0.25f), new Vector2(0.24f, 0.42f), 0.22f), Cream),
            new Layer(Box(new Vector2(0.25f, -0.42f), new Vector2(0.14f, 0.05f), 0.03f), Gold)) },
        new CollectibleInfo("CollectibleCompass") { image = Picture("CollectibleCompass",
            new Layer(Circle(Vector2.Zero, 0.72f), Tin),
            new Layer(Circle(Vector2.Zero, 0.58f), Cream),
            new Layer(Line(new Vector2(0, -0.5f), new Vector2(0, 0), 0.07f), Paint),
            new Layer(Line(new Vector2(0, 0), new Vector2(0, 0.5f), 0.07f), Ink)) },
        new CollectibleInfo("CollectibleMedal") { image = Picture("CollectibleMedal",
            new Layer(Union(Line(new Vector2(-0.3f, -0.85f), new Vector2(0, -0.1f), 0.12f), Line(new Vector2(0.3f, -0.85f), new Vector2(0, -0.1f), 0.12f)), Paint),
            new Layer(Circle(new Vector2(0, 0.3f), 0.45f), Gold),
            new Layer(Ring(new Vector2(0, 0.3f), 0.3f, 0.04f), Cream)) },
        new CollectibleInfo("CollectibleHarmonica") { image = Picture("CollectibleHarmonica",
            new Layer(Box(Vector2.Zero, new Vector2(0.85f, 0.25f), 0.06f), Tin),
            new Layer(Box(new Vector2(0, 0.1f), new Vector2(0.75f, 0.08f)), Ink)) },
        new CollectibleInfo("CollectibleSnowGlobe") { image = Picture("CollectibleSnowGlobe",
            new Layer(Box(new Vector2(0, 0.62f), new Vector2(0.5f, 0.18f), 0.05f), Gold),
            new Layer(Circle(new Vector2(0, -0.1f), 0.6f), Sky),
            new Layer(Box(new Vector2(0, 0.2f), new Vector2(0.15f, 0.15f)), Paint),
            new Layer(Union(Circle(new Vector2(-0.25f, -0.35f), 0.05f), Circle(new Vector2(0.2f, -0.25f), 0.05f), Circle(new Vector2(0.05f, -0.5f), 0.05f)), Cream)) },
    };
}
