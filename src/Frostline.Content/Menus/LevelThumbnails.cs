using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;

namespace Frostline.Content.Menus;

/// <summary>
/// One picture per level, taken from the level itself: its scenes are built in a world of their
/// own, drawn once from the level's thumbnail view, and thrown away. Until a level has been drawn
/// its sprite shows a dark placeholder; the sprite object stays the same, so screens that hold it
/// show the picture as soon as it exists.
/// </summary>
public static class LevelThumbnails
{
    public const int Width = 320;
    public const int Height = 180;

    private static readonly Logger logger = Logger.Create();
    // The pictures of the running game, kept as long as it runs.
    private sealed class Drawn
    {
        public readonly Dictionary<LevelType, Sprite> sprites = new();
        public readonly HashSet<LevelType> drawn = new();
        public readonly HashSet<LevelType> failed = new();
    }

    private static readonly ContextLocal<Drawn> state = new(() => new Drawn());
    private static Dictionary<LevelType, Sprite> sprites => state.Value.sprites;
    private static HashSet<LevelType> drawn => state.Value.drawn;
    private static HashSet<LevelType> failed => state.Value.failed;
    private static Texture? placeholder;

    /// <summary>The levels of the story, in the order the player meets them.</summary>
    public static readonly LevelType[] StoryLevels =
    {
        LevelType.Prologue, LevelType.ResearchStation, LevelType.Gorge, LevelType.DrillingStation,
        LevelType.RadioTower, LevelType.Dungeon1, LevelType.Dungeon2, LevelType.IceCave,
    };

    /// <summary>Every level value in order, so arrays indexed by level hold an entry for each.</summary>
    public static readonly LevelType[] AllLevels = Enum.GetValues<LevelType>();

    public static Sprite SpriteOf(LevelType level)
    {
        lock (sprites)
        {
            if (!sprites.TryGetValue(level, out var sprite))
                sprites[level] = sprite = new Sprite("Thumbnail" + level, Placeholder);
            return sprite;
        }
    }

    /// <summary>Sprites for every level value, indexed by value.</summary>
    public static Sprite?[] AllSprites() => AllLevels.Select(l => (Sprite?)SpriteOf(l)).ToArray();

    /// <summary>Whether the level has been drawn, or drawing it was tried and failed (it keeps the placeholder).</summary>
    public static bool IsDone(LevelType level) => drawn.Contains(level) || failed.Contains(level);

    public static bool IsDrawn(LevelType level) => drawn.Contains(level);

    /// <summary>The dark picture a level shows until it has been drawn.</summary>
    public static Texture Placeholder => placeholder ??= Texture.Generate("ThumbnailPlaceholder", 64, 36, (x, y) =>
    {
        var t = y / 35f;
        var k = 0.06f + 0.05f * (1 - t);
        return new Color(k * 0.8f, k * 0.9f, k * 1.2f);
    });

    // A level's picture depends on its content alone: drawn once per process, whichever game asks.
    private static readonly Dictionary<LevelType, Lazy<Texture?>> pictures = new();

    /// <summary>
    /// Builds the level's scenes (the day lighting, then the main scene) in a world of their own
    /// and draws them into the level's sprite. The caller's world stays the current one.
    /// </summary>
    public static void Draw(LevelType level)
    {
        if (IsDone(level)) return;
        Lazy<Texture?> picture;
        lock (pictures)
        {
            if (!pictures.TryGetValue(level, out picture!))
                pictures[level] = picture = new Lazy<Texture?>(() => Render(level), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        try
        {
            if (picture.Value is not { } texture)
            {
                // The level has no scene yet: it keeps the placeholder, and it is not tried again.
                failed.Add(level);
                return;
            }
            SpriteOf(level).Texture = texture;
            drawn.Add(level);
        }
        catch (Exception e)
        {
            // Not kept: a later game may try again.
            lock (pictures) pictures.Remove(level);
            failed.Add(level);
            logger.Error("thumbnail of", level, "failed:", e.Message);
        }
    }

    private static Texture? Render(LevelType level)
    {
        var main = level.GetSceneName();
        var previous = World.Current;
        World? scratch = null;
        try
        {
            scratch = new World();
            ContentScenes.RegisterAll(scratch);
            if (main == null || !scratch.Scenes.IsRegistered(main)) return null;
            var lighting = level.GetSceneDay();
            if (lighting != null && scratch.Scenes.IsRegistered(lighting)) scratch.Scenes.LoadScene(lighting, LoadSceneMode.Additive);
            scratch.Scenes.LoadScene(main, LoadSceneMode.Additive);
            var view = ThumbnailRenderer.ChooseView(scratch, (float)Width / Height);
            return ThumbnailRenderer.Render(scratch, view, Width, Height, "Thumbnail" + level);
        }
        finally
        {
            if (scratch != null) Discard(scratch);
            previous?.MakeCurrent();
        }
    }

    /// <summary>Forgets every picture (tests).</summary>
    internal static void Reset()
    {
        drawn.Clear();
        failed.Clear();
        lock (sprites) foreach (var s in sprites.Values) s.Texture = Placeholder;
    }

    // Switching the objects off runs their OnDisable, so nothing of them stays subscribed anywhere.
    private static void Discard(World world)
    {
        world.MakeCurrent();
        foreach (var scene in world.Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                root.SetActive(false);
    }
}

/// <summary>
/// Draws the level pictures that are still missing, one per frame: first the levels the saves
/// are in (the load-game screen shows them), then, where <see cref="wholeStory"/> is set, every
/// level of the story (the loading screen shows them all, and stays long enough to hide the work).
/// </summary>
public sealed class ThumbnailWarmup : Component
{
    /// <summary>Frames to let pass before the first picture, so a screen appears before the work starts.</summary>
    public int startDelayFrames = 2;

    public bool wholeStory;

    private Routine? warming;

    protected override void OnEnable() => warming = StartRoutine(Warm());

    protected override void OnDisable()
    {
        StopRoutine(warming);
        warming = null;
    }

    private IEnumerator Warm()
    {
        for (var i = 0; i < startDelayFrames; i++) yield return null;
        var order = new List<LevelType>();
        foreach (var info in SafeInfos()) order.Add(info.level);
        if (wholeStory) order.AddRange(LevelThumbnails.StoryLevels);
        foreach (var level in order.Distinct())
        {
            if (LevelThumbnails.IsDone(level)) continue;
            LevelThumbnails.Draw(level);
            yield return null;
        }
    }

    private static StateInfo[] SafeInfos()
    {
        try
        {
            return StateManager.GetAvailableStateInfos();
        }
        catch (IOException)
        {
            return Array.Empty<StateInfo>();
        }
    }
}
