/*
 * Builds what the endings scene needs: four timelines, the cutscenes that play them, and the end
 * menu. Build reads the helicopter's place once, creates two dark figures, then has Good, Medium,
 * Bad and Additional each fill a timeline, which Cutscene wraps and leaves switched off. The
 * helicopter and one figure are shared between several endings, so those cutscenes are meant to
 * run one at a time. The controller receives the cutscenes, their title keys and the menu;
 * choosing an ending is its work, not done here. EndingTexts supplies the words, also for the
 * achievements screen.
 */
using System.Numerics;
using Frostline.Content.Audio;
using Frostline.Content.Scenes;
using Frostline.Content.Story;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.Timeline;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Triggers;
using static Frostline.Content.Menus.MenuStyle;

namespace Frostline.Content.Menus;

/// <summary>
/// The endings over the helicopter pad: four cutscenes (the helicopter leaves with everything
/// destroyed behind it; it leaves with something left standing; it never lifts off; it leaves
/// and the camera finds someone left on the ridge), the end menu with the results, and the controller
/// that picks one of them.
/// </summary>
public static class EndingsUi
{
    public const string ControllerName = "EndingController";
    public const string CanvasName = "EndMenuCanvas";
    public const string EndMenuName = "EndMenu";
    public const string MainContentName = "EndMenuMain";
    public const string TitleName = "EndMenuTitle";
    public const string MainMenuName = "EndMenuMainMenu";
    public const string NoteCountName = "EndMenuNoteCount";
    public const string GoodName = "EndingGood", MediumName = "EndingMedium", BadName = "EndingBad", AdditionalName = "EndingAdditional";
    public const int SortOrder = 20;

    /// <summary>
    /// Seconds. Each length is both the timeline's duration and the time of its last camera key,
    /// while the earlier keys are mostly fixed. A length must therefore stay above the last fixed
    /// key: 4 for Good, 6.5 for Medium, 5.4 for Bad and 7 for Additional.
    /// </summary>
    public const double GoodLength = 9, MediumLength = 9, BadLength = 8, AdditionalLength = 10;

    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>Builds it in the endings scene being built, round the helicopter that scene placed.</summary>
    public static EndingController Build(Transform helicopter)
    {
        EndingTexts.Register(Localization.Default, force: false);
        MenuTexts.Register();
        // Every camera, figure and flight position is an offset from this point, taken at build
        // time. Moving the helicopter after Build does not move the tracks with it.
        var pad = helicopter.Position;
        var controller = new SceneObject(ControllerName).AddComponent<EndingController>();
        // The figures come first because the timelines read their positions and switch them on.
        // This one stands on the ridge for both the Medium and the Additional ending; the stalker
        // belongs to Bad alone.
        var figure = Figure("EndingsFigure", pad + new Vector3(-26, 0, 46));
        var stalker = Figure("EndingsStalker", pad + new Vector3(-14, 0, -8));

        controller.endingGood = Cutscene(GoodName, Good(helicopter, pad), GoodLength);
        controller.endingMedium = Cutscene(MediumName, Medium(helicopter, pad, figure), MediumLength);
        controller.endingBad = Cutscene(BadName, Bad(pad, stalker), BadLength);
        controller.endingAdditional = Cutscene(AdditionalName, Additional(helicopter, pad, figure), AdditionalLength);
        // These are text keys, not texts; the menu's title label is built without a key because
        // the ending is not known yet.
        controller.titleGood = EndingTexts.TitleGood;
        controller.titleMedium = EndingTexts.TitleMedium;
        controller.titleBad = EndingTexts.TitleBad;
        controller.titleAdditional = EndingTexts.TitleAdditional;
        controller.endMenu = BuildEndMenu();
        return controller;
    }

    /// <summary>
    /// Shares the method name with the type it returns. It sets the duration, applies the settings
    /// common to all four endings and makes the skip button, where there is one, answer to focus
    /// and cancel.
    /// </summary>
    private static Cutscene Cutscene(string name, TimelineAsset timeline, double length)
    {
        timeline.Duration = length;
        var cutscene = StoryKit.Cutscene(name, null, timeline);
        // Played on each visit, with no player to hide, as soon as the controller switches it on.
        cutscene.withoutPlayer = true;
        cutscene.replay = true;
        cutscene.playOnAwake = true;
        if (cutscene.skipButton is { } skip)
        {
            // Enter, Escape or the gamepad skip it as a click does.
            var focus = skip.SceneObject.AddComponent<FocusScope>();
            focus.firstSelected = skip;
            focus.cancelButton = skip;
        }
        // Has to stay off until chosen: with playOnAwake set, switching the object on is what
        // starts the cutscene.
        cutscene.SceneObject.SetActive(false);
        return cutscene;
    }

    /// <summary>
    /// The rotation that faces from one point to another. The points must differ, as equal ones
    /// leave no direction to look in.
    /// </summary>
    private static Quaternion At(Vector3 from, Vector3 to) => MathUtil.LookRotation(to - from);

    /// <summary>
    /// The timeline and camera every ending begins with. The camera shows nothing by itself: each
    /// ending adds the camera track that moves it and the activation track that keeps it on for the
    /// full length.
    /// </summary>
    private static (TimelineAsset, Camera) Start(string name)
    {
        var camera = StoryKit.CutsceneCamera(name + "_Camera", null, new Color(0.3f, 0.35f, 0.5f), 50f);
        var timeline = new TimelineAsset(name);
        return (timeline, camera);
    }

    /// <summary>
    /// Lays the low background sound under an ending, on a source of its own, so a sting on another
    /// source can sound over it.
    /// </summary>
    private static void Drone(TimelineAsset timeline, string name, double at = 0)
    {
        var sound = StoryKit.TrackSource(name + "_Sound", null);
        timeline.AddAudioTrack(sound).Add(at, StorySounds.CutsceneDrone.clip!, 0.7f);
    }

    // Everything done: the helicopter lifts and flies off into the dawn, the camera following it up.
    private static TimelineAsset Good(Transform helicopter, Vector3 pad)
    {
        var (t, camera) = Start(GoodName);
        var lift = pad + new Vector3(0, 9, 6);
        var away = pad + new Vector3(30, 40, 120);
        var a = pad + new Vector3(-14, 1.6f, -10);
        var b = pad + new Vector3(-8, 3f, -14);
        // Each key looks at where the helicopter is about that time: on the pad at 0, at the lift
        // point at 3.5 (it arrives at 4), and far off at the end. The last key rises by 1 but
        // keeps the aim worked out from b, a difference too small to notice at that distance.
        t.AddCameraTrack(camera)
            .Add(0, a, At(a, pad + Vector3.UnitY * 2))
            .Add(3.5, b, At(b, lift), 46f)
            .Add(GoodLength, b + new Vector3(0, 1, 0), At(b, away), 34f);
        // The tilt is multiplied on the right, so it turns about the helicopter's own axis
        // whatever way the scene has it facing. The first key repeats the parked pose, which
        // delays the lift until 1.2 seconds.
        t.AddPoseTrack(helicopter)
            .Add(1.2, pad, helicopter.Rotation)
            .Add(4, lift, helicopter.Rotation * MathUtil.Euler(-4, 0, 0))
            .Add(GoodLength, away, helicopter.Rotation * MathUtil.Euler(-12, 0, 0), ease: Ease.In);
        t.AddActivationTrack(camera.SceneObject).Show(0, GoodLength);
        Drone(t, GoodName);
        return t;
    }

    // One of the two left standing: the helicopter climbs slowly, and on the ridge something watches it go.
    private static TimelineAsset Medium(Transform helicopter, Vector3 pad, SceneObject figure)
    {
        var (t, camera) = Start(MediumName);
        var lift = pad + new Vector3(0, 6, 0);
        var away = pad + new Vector3(-40, 30, 100);
        var a = pad + new Vector3(10, 2f, -12);
        var ridge = figure.Transform.Position + Vector3.UnitY * 1.6f;
        // The camera follows the lift until 4, then swings to the ridge by 6.5 and stays on it to
        // the end, although the helicopter is still flying away.
        t.AddCameraTrack(camera)
            .Add(0, a, At(a, pad + Vector3.UnitY * 2))
            .Add(4, a + new Vector3(0, 2, 0), At(a, lift), 48f)
            .Add(6.5, a + new Vector3(0, 2.5f, 0), At(a, ridge), 24f)
            .Add(MediumLength, a + new Vector3(0, 2.5f, 0), At(a, ridge), 16f);
        t.AddPoseTrack(helicopter)
            .Add(1, pad, helicopter.Rotation)
            .Add(5, lift, helicopter.Rotation)
            .Add(MediumLength, away, helicopter.Rotation * MathUtil.Euler(-10, 0, 0), ease: Ease.In);
        t.AddActivationTrack(camera.SceneObject).Show(0, MediumLength);
        // The figure appears at 5.5, during the swing that runs from 4 to 6.5, so it is already
        // standing there when the camera settles. The sting at 6.4 falls just before that moment.
        t.AddActivationTrack(figure).Show(5.5, MediumLength);
        Drone(t, MediumName);
        var sting = StoryKit.TrackSource(MediumName + "_Sting", null);
        t.AddAudioTrack(sting).Add(6.4, GameSounds.ScareSting.clip!, 0.6f);
        return t;
    }

    // Nothing done: the helicopter never starts; the camera waits in the dark cabin and something comes up behind.
    private static TimelineAsset Bad(Vector3 pad, SceneObject stalker)
    {
        var (t, camera) = Start(BadName);
        var a = pad + new Vector3(-4, 2.2f, -3);
        var b = pad + new Vector3(-6, 1.8f, -4);
        var behind = stalker.Transform.Position + Vector3.UnitY * 1.7f;
        // The first two keys share position and aim, which holds the view on the helicopter until
        // 4.5. The camera then turns round in 0.9 seconds to face the stalker.
        t.AddCameraTrack(camera)
            .Add(0, a, At(a, pad + new Vector3(0, 2.5f, 0)), 55f)
            .Add(4.5, a, At(a, pad + new Vector3(0, 2.5f, 0)), 50f)
            .Add(5.4, b, At(b, behind), 60f, Ease.Out)
            .Add(BadLength, b, At(b, behind), 40f);
        t.AddActivationTrack(camera.SceneObject).Show(0, BadLength);
        // Shown at 4.2, while the camera still faces the other way, so the stalker is not seen to
        // pop up; the turn starts at 4.5 and the sting comes at 5.3, just before it ends.
        t.AddActivationTrack(stalker).Show(4.2, BadLength);
        // The stalker covers 0.6 of the way to the point under the camera. Relative to the pad
        // that is from (-14, -8) towards (-6, -4), ending at (-9.2, -5.6), about 3.6 units short
        // of the camera, while it turns to face it.
        t.AddPoseTrack(stalker.Transform)
            .Add(4.2, stalker.Transform.Position, stalker.Transform.Rotation)
            .Add(BadLength, Vector3.Lerp(stalker.Transform.Position, b with { Y = 0 }, 0.6f), At(stalker.Transform.Position, b with { Y = 0 }));
        Drone(t, BadName);
        var sting = StoryKit.TrackSource(BadName + "_Sting", null);
        t.AddAudioTrack(sting).Add(5.3, GameSounds.ScareSting.clip!, 0.9f);
        return t;
    }

    // Every note read: the helicopter leaves, and the camera turns to the one who stayed on the ridge.
    private static TimelineAsset Additional(Transform helicopter, Vector3 pad, SceneObject figure)
    {
        var (t, camera) = Start(AdditionalName);
        var away = pad + new Vector3(20, 36, 110);
        var a = pad + new Vector3(-2, 12f, -20);
        var ridge = figure.Transform.Position + Vector3.UnitY * 1.6f;
        var near = ridge + new Vector3(6, 1, -9);
        // The camera looks after the helicopter at 4, then travels across to the ridge by 7. There
        // it creeps from about 10.9 units away from the figure to about 9.1, with the aim
        // unchanged.
        t.AddCameraTrack(camera)
            .Add(0, a, At(a, pad))
            .Add(4, a + new Vector3(0, 4, 6), At(a, away), 50f)
            .Add(7, near, At(near, ridge), 40f)
            .Add(AdditionalLength, near + new Vector3(-1, 0.3f, 1.5f), At(near, ridge), 32f);
        // The flight ends at 0.6 of the length, 6 seconds out of 10, so it is over before the
        // camera reaches the ridge at 7. Unlike the camera keys, this one moves when the length is
        // changed.
        t.AddPoseTrack(helicopter)
            .Add(0.5, pad, helicopter.Rotation)
            .Add(AdditionalLength * 0.6, away, helicopter.Rotation * MathUtil.Euler(-10, 0, 0), ease: Ease.In);
        t.AddActivationTrack(camera.SceneObject).Show(0, AdditionalLength);
        // On from 5, two seconds before the camera arrives beside it.
        t.AddActivationTrack(figure).Show(5, AdditionalLength);
        Drone(t, AdditionalName);
        return t;
    }

    /// <summary>
    /// A person's outline made of blocks, with its origin at the feet: the legs fill 0 to 0.8, the
    /// body 0.8 to 1.7, and the head is centred at 1.9. The endings aim at 1.6 or 1.7 above the
    /// origin for that reason. It is returned switched off, and an activation track shows it.
    /// </summary>
    private static SceneObject Figure(string name, Vector3 at)
    {
        var dark = new Material(name + "Dark", new Color(0.04f, 0.04f, 0.05f));
        var figure = new SceneObject(name);
        figure.Transform.Position = at;
        Structures.Block(name + "_Body", figure.Transform, new Vector3(0, 1.25f, 0), new Vector3(0.42f, 0.9f, 0.26f), dark);
        Structures.Block(name + "_Legs", figure.Transform, new Vector3(0, 0.4f, 0), new Vector3(0.34f, 0.8f, 0.22f), dark);
        Structures.Block(name + "_ArmL", figure.Transform, new Vector3(-0.28f, 1.1f, 0), new Vector3(0.1f, 1.0f, 0.1f), dark);
        Structures.Block(name + "_ArmR", figure.Transform, new Vector3(0.28f, 1.1f, 0), new Vector3(0.1f, 1.0f, 0.1f), dark);
        Structures.Shape(name + "_Head", figure.Transform, new Vector3(0, 1.9f, 0), MeshBuilder.Sphere(0.15f, 12, 8, name + "Head"), dark);
        figure.SetActive(false);
        return figure;
    }

    /// <summary>
    /// The holder carries the menu and its router, and has two children: the main content with the
    /// results, and the rating menu. The menu component also serves as the router's configuration.
    /// </summary>
    private static EndMenu BuildEndMenu()
    {
        var canvas = Canvas(CanvasName, SortOrder);
        var root = canvas.Transform;
        var holder = Fill(EndMenuName, root);
        var menu = holder.AddComponent<EndMenu>();
        var router = holder.AddComponent<StackRouter>();
        router.config = menu;
        menu.router = router;

        var main = Fill(MainContentName, holder.Transform);
        Image(Fill("EndMenuDim", main.Transform), new Color(0f, 0.01f, 0.02f, 0.45f), MenuTextures.Vignette, raycast: true);
        var size = new Vector2(820, 560);
        var panel = Panel("EndMenuPanel", main.Transform, size);
        // Over the ending's last picture the results must read clearly.
        var panelImage = panel.GetComponent<Image>()!;
        panelImage.Color = panelImage.Color.WithAlpha(0.95f);
        var p = panel.Transform;
        Label("EndMenuTheEnd", p, TopLeft, new Vector2(40, 26), new Vector2(740, 30), EndingTexts.TheEnd, 22, TextDim);
        menu.title = Label(TitleName, p, TopLeft, new Vector2(40, 58), new Vector2(740, 60), null, 46, TextColor, bold: true);
        Image(Box("EndMenuLine", p, TopLeft, new Vector2(40, 130), new Vector2(740, 1), Vector2.Zero), Line);

        menu.goalRig = Result("EndMenuGoalRig", p, 150, EndingTexts.GoalRig);
        menu.goalLab = Result("EndMenuGoalLab", p, 210, EndingTexts.GoalLab);
        menu.goalNotes = Result("EndMenuGoalNotes", p, 270, EndingTexts.GoalNotes);
        // Starts at 96 to line up with the result labels, which sit 56 inside rows that begin at
        // 40. It has no key, because its text needs a number: the menu gets the key separately,
        // and {0} in it is the place for the count.
        menu.noteCount = Label(NoteCountName, p, TopLeft, new Vector2(96, 326), new Vector2(680, 30), null, 22, TextDim);
        menu.goalNotesTerm = EndingTexts.NoteCount;

        menu.mainMenuButton = Button(MainMenuName, p, TopLeft, new Vector2(40, size.Y - 40 - 60), new Vector2(300, 60), EndingTexts.MainMenu, ButtonKind.Primary, Vector2.Zero);
        menu.rateButton = Button("EndMenuRate", p, TopLeft, new Vector2(356, size.Y - 40 - 60), new Vector2(190, 60), MenuTexts.RateUs, ButtonKind.Plain, Vector2.Zero);
        // Clear of the rating button: the two must not read as one.
        var x = size.X - 40 - 50;
        Button Link(string name, string key)
        {
            // At 44 high these are lower than the 60 of the large buttons, so they start 8 units
            // further down, at 468 instead of 460, and share their centre line at 490.
            var b = Button(name, p, TopLeft, new Vector2(x, size.Y - 40 - 52), new Vector2(50, 44), key, ButtonKind.Small, Vector2.Zero);
            x -= 56;
            return b;
        }
        menu.youtubeButton = Link("EndMenuYoutube", MenuTexts.LinkYoutube);
        menu.instagramButton = Link("EndMenuInstagram", MenuTexts.LinkInstagram);
        menu.facebookButton = Link("EndMenuFacebook", MenuTexts.LinkFacebook);
        menu.vkButton = Link("EndMenuVk", MenuTexts.LinkVk);
        menu.mainContent = main;
        LinkButtons.Register();
        // One hidden note serves all four links. It takes 424 to 452, in the free strip between
        // the note count and the buttons.
        var note = Label("EndMenuLinkNote", p, TopLeft, new Vector2(40, size.Y - 40 - 60 - 36), new Vector2(740, 28), LinkButtons.CannotOpen, 18, Accent, TextAnchor.MiddleRight);
        note.SceneObject.SetActive(false);
        foreach (var (button, url) in new[] { (menu.vkButton, GameLinks.Vk), (menu.instagramButton, GameLinks.Instagram), (menu.facebookButton, GameLinks.Facebook), (menu.youtubeButton, GameLinks.Youtube) })
        {
            var link = button!.SceneObject.AddComponent<LinkButton>();
            link.button = button;
            link.url = url;
            link.failureNote = note.GetComponent<LocalizedText>();
            link.failureKey = LinkButtons.CannotOpen;
        }
        menu.rateUsMenu = RequestsUi.BuildRateUs(holder.Transform, router).SceneObject;

        // The focus scope sits on the main content and not on the holder, so it covers the results
        // page without the rating menu beside it.
        var focus = main.AddComponent<FocusScope>();
        focus.firstSelected = menu.mainMenuButton;
        // Switched off last, once everything is wired; the controller holds the returned menu.
        holder.SetActive(false);
        return menu;
    }

    // A result line: a box ticked when it was done, and what it was. Shown, not changed by the player.
    private static Toggle Result(string name, Transform panel, float y, string key)
    {
        var row = Box(name, panel, TopLeft, new Vector2(40, y), new Vector2(740, 48), Vector2.Zero);
        // The box is three layers: a 36-unit square in the line colour, a panel-coloured one inset
        // by 2 that leaves a thin frame, and the tick inset by 8, which is 20 units wide. Only the
        // tick is the toggle's graphic, so the frame stays when the result is not achieved.
        var box = Box(name + "Box", row.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(36, 36), new Vector2(0, 0.5f));
        Image(box, Line);
        var inner = Fill(name + "BoxInner", box.Transform, 2, 2, 2, 2);
        Image(inner, PanelColor);
        var check = Fill(name + "Check", box.Transform, 8, 8, 8, 8);
        var toggle = row.AddComponent<Toggle>();
        toggle.Graphic = Image(check, Accent);
        toggle.Interactable = false;
        Label(name + "Label", row.Transform, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(680, 44), key, 26, TextColor, TextAnchor.MiddleLeft,
            pivot: new Vector2(0, 0.5f));
        return toggle;
    }
}

/// <summary>The endings' and the end menu's texts, in English and Russian.</summary>
public static class EndingTexts
{
    public const string TitleGood = "Ending/Good";
    public const string TitleMedium = "Ending/Medium";
    public const string TitleBad = "Ending/Bad";
    public const string TitleAdditional = "Ending/Additional";
    public const string TheEnd = "EndMenu/TheEnd";
    public const string GoalRig = "EndMenu/GoalRig";
    public const string GoalLab = "EndMenu/GoalLab";
    public const string GoalNotes = "EndMenu/GoalNotes";
    public const string NoteCount = "EndMenu/NoteCount";
    public const string MainMenu = "EndMenu/MainMenu";

    /// <summary>
    /// By default the table is loaded again even if it is present; with force off, an existing
    /// end-menu heading counts as proof that the whole table is there. Both screens that use these
    /// texts pass false, so whichever is built first loads them.
    /// </summary>
    public static void Register(Localization localization, bool force = true)
    {
        if (!force && localization.Has(TheEnd)) return;
        localization.Load(Table, "ending texts");
    }

    /// <summary>
    /// Keys must match the constants above in both languages, and {0} has to stay in each note
    /// count line, or the number has no place to go.
    /// </summary>
    public const string Table = """
        [en]
        Ending/Good = Nothing left to follow
        Ending/Medium = Half the work
        Ending/Bad = The last flight never came
        Ending/Additional = The one who stayed
        EndMenu/TheEnd = The end
        EndMenu/GoalRig = The drilling rig blown up
        EndMenu/GoalLab = The laboratory blown up
        EndMenu/GoalNotes = Every note found
        EndMenu/NoteCount = Notes found: {0}
        EndMenu/MainMenu = Main menu

        [ru]
        Ending/Good = Никто не последует
        Ending/Medium = Половина дела
        Ending/Bad = Последний рейс так и не пришёл
        Ending/Additional = Тот, кто остался
        EndMenu/TheEnd = Конец
        EndMenu/GoalRig = Буровая взорвана
        EndMenu/GoalLab = Лаборатория взорвана
        EndMenu/GoalNotes = Все записки найдены
        EndMenu/NoteCount = Найдено записок: {0}
        EndMenu/MainMenu = Главное меню
        """;
}
