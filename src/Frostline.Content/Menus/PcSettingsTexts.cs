/*
 * Holds the localization keys of the settings pages and some related prompts, with the English and
 * Russian text of each key in one string, and loads that string into the game's localization. Code
 * that builds a page first calls Register, then gives its labels keys, not texts. Each line of the
 * table pairs a key with a text under the heading of its language, so a key constant, its [en]
 * line and its [ru] line must change together. Some keys have no constant; the page builder writes
 * several of those out or joins them from a prefix and a value.
 */
using Frostline.Engine;

namespace Frostline.Content.Menus;

/// <summary>The texts of the PC settings pages, in English and Russian.</summary>
public static class PcSettingsTexts
{
    /// <summary>
    /// Tab captions. The mouse and gamepad tab has no constant here: PcSettingsUi.BuildPanel uses
    /// its key, pc.page.look, as a literal, so renaming that key means changing both the table and
    /// the literal.
    /// </summary>
    public const string Controls = "pc.page.controls", Display = "pc.page.display", Sound = "pc.page.sound";
    /// <summary>
    /// Title has a second job: Register takes its presence as the sign that the table is loaded.
    /// Keep its line in the table, or the check fails and each builder loads the table again.
    /// </summary>
    public const string Title = "pc.title", Reset = "pc.reset", Press = "pc.press", PressHelp = "pc.press.help";
    public const string Keyboard = "pc.keyboard", Gamepad = "pc.gamepad";
    /// <summary>
    /// These label the two logarithmic sliders of the look page. The third slider there, for the
    /// game's own look sensitivity, uses the literal key pc.lookSensitivity.
    /// </summary>
    public const string MouseSensitivity = "pc.mouseSensitivity", PadSensitivity = "pc.padSensitivity";
    public const string InvertMouse = "pc.invertMouse", InvertPad = "pc.invertPad";
    public const string LeftDeadZone = "pc.leftDeadZone", RightDeadZone = "pc.rightDeadZone";
    public const string ToggleRun = "pc.toggleRun", ToggleCrouch = "pc.toggleCrouch";
    /// <summary>
    /// The three mode keys must equal "pc.mode." plus the name of a DisplayMode value, since
    /// BuildDisplay joins its keys that way: a value named Borderless gives pc.mode.Borderless. A
    /// new mode needs a line in both languages.
    /// </summary>
    public const string WindowMode = "pc.windowMode", Windowed = "pc.mode.Windowed", Borderless = "pc.mode.Borderless", FullScreen = "pc.mode.FullScreen";
    /// <summary>
    /// FrameCapOff is the text for a cap of 0. Other caps get their key from "pc.fps." plus the
    /// number, so a cap of 60 shows pc.fps.60, and adding a cap means adding such a line in both
    /// languages.
    /// </summary>
    public const string VSync = "pc.vsync", FrameCap = "pc.frameCap", FrameCapOff = "pc.frameCap.off";
    public const string FieldOfView = "pc.fov", HeadBob = "pc.headBob", ScreenShake = "pc.shake", ReduceFlashes = "pc.reduceFlashes";
    /// <summary>
    /// Brightness, with its three dots, is the button on the display page; BrightnessTitle heads
    /// the screen which that button opens. The texts differ, so they need separate keys.
    /// </summary>
    public const string Brightness = "pc.brightness", BrightnessTitle = "pc.brightness.title", BrightnessHelp = "pc.brightness.help",
        BrightnessSign = "pc.brightness.sign", Done = "pc.done";
    public const string Master = "pc.master", Music = "pc.music", Effects = "pc.effects", Voice = "pc.voice";
    /// <summary>
    /// The names of the languages themselves are under pc.lang.en and pc.lang.ru, which BuildSound
    /// writes as literals.
    /// </summary>
    public const string MuteInBackground = "pc.muteInBackground", Language = "pc.language";
    public const string Quit = "pc.quit", QuitQuestion = "pc.quit.question";
    /// <summary>
    /// QualityShown and ScreenshotSaved have a {0} in their texts, to be filled in when they are
    /// shown; ScreenshotFailed has none. A translation must keep the placeholder, or the value
    /// drops out of the message.
    /// </summary>
    public const string QualityShown = "pc.qualityShown", ScreenshotSaved = "pc.screenshotSaved", ScreenshotFailed = "pc.screenshotFailed";

    /// <summary>
    /// The keys from here on lack the pc prefix, yet their lines stand in the same table and are
    /// loaded by the same call.
    /// </summary>
    public const string General = "settings.page.general", Captions = "settings.page.captions";
    /// <summary>
    /// FireLeft and FireRight go to the fire button choice in that order, so left is toggle 0 and
    /// right is toggle 1.
    /// </summary>
    public const string Quality = "settings.quality", UiTransparency = "settings.uiTransparency", FireButton = "settings.fireButton",
        FireLeft = "settings.fireButton.left", FireRight = "settings.fireButton.right", GameServices = "settings.gameServices", TouchNote = "settings.touchNote";
    /// <summary>
    /// The sample caption has square brackets in its text, after the equals sign, not at the start
    /// of the line as in a language heading.
    /// </summary>
    public const string SubtitlesOn = "settings.subtitles", CaptionsOn = "settings.captions", CaptionSize = "settings.captionSize", CaptionSample = "settings.captionSample";
    /// <summary>
    /// PrivacyButton and PrivacyTitle have the same text but are separate keys, so the button can
    /// be reworded without changing the heading.
    /// </summary>
    public const string PrivacyButton = "settings.privacy", PrivacyTitle = "privacy.title", PrivacyText = "privacy.text",
        PrivacyAccept = "privacy.accept", PrivacyDecline = "privacy.decline", PrivacyMore = "privacy.more";
    public const string RateTitle = "rate.title", RateText = "rate.text", RateButton = "rate.rate", RateNever = "rate.never", RateLater = "rate.later",
        RateReview = "rate.review", RateThanks = "rate.thanks";
    public const string DayTimer = "menu.timer.day", NightTimer = "menu.timer.night";

    /// <summary>
    /// Fills the shared default localization, unless the title key is there already. BuildScreen,
    /// BuildPanel, BuildBrightness and BuildQuit in PcSettingsUi each call it first, so none of
    /// them depends on another having loaded the texts. For example, BuildScreen loads the table,
    /// and the calls inside BuildBrightness and BuildPanel then find pc.title and return.
    /// </summary>
    public static void Register() => Register(Localization.Default, force: false);

    /// <summary>
    /// Loads the table into the given localization, which must not be null. Since force defaults to
    /// true, a caller that passes only a localization gets a load even if the texts are there
    /// already; the overload without arguments passes false to avoid that.
    /// </summary>
    public static void Register(Localization localization, bool force = true)
    {
        // Only one key is looked up, so this tells whether the title is known, not whether the
        // table is complete: a localization that got pc.title from elsewhere would be skipped.
        if (!force && localization.Has(Title)) return;
        // One call brings in both languages, as the string holds both sections. The second
        // argument is a plain description, not a key of the table.
        localization.Load(Table, "pc settings texts");
    }

    /// <summary>
    /// One key and text per line, split by an equals sign, under [en] or [ru]. The compiler strips
    /// the indentation of the closing quotes from each line, so no line of text may be indented
    /// less than they are. The string is not interpolated: {0} and {1} stay as written for later
    /// formatting, and quotation marks need no escape. Both sections have the same keys; add,
    /// rename or remove a line in both. Searching the code for a full key such as pc.fps.60 finds
    /// nothing, because its prefix and number are joined at run time.
    /// </summary>
    public const string Table = """
        [en]
        settings.page.general = Game
        settings.page.captions = Subtitles
        settings.quality = Graphics quality
        settings.uiTransparency = Touch controls transparency
        settings.fireButton = Touch fire button
        settings.fireButton.left = Left
        settings.fireButton.right = Right
        settings.gameServices = Cloud saves
        settings.touchNote = The transparency and the fire button's side are for play on a touch screen.
        settings.subtitles = Subtitles (radio, story sounds)
        settings.captions = Captions of sounds, with direction
        settings.captionSize = Subtitle text size
        settings.captionSample = [A growl, to the left]
        settings.privacy = Privacy options
        privacy.title = Privacy options
        privacy.text = May the game use what it learns about how you play to tailor what it offers you? Nothing that names you is collected. You can change your answer here at any time.
        privacy.accept = I agree
        privacy.decline = No, thanks
        privacy.more = Privacy policy
        rate.title = Do you like the game?
        rate.text = Choose how many stars it deserves.
        rate.rate = Rate
        rate.never = Never
        rate.later = Later
        rate.review = Thank you. What would make it better? Tell us on the game's page. Press Rate to send your stars.
        rate.thanks = Thank you for your rating!
        menu.timer.day = until daybreak
        menu.timer.night = until nightfall
        pc.title = Settings
        pc.page.controls = Controls
        pc.page.display = Display
        pc.page.sound = Sound and language
        pc.page.look = Mouse and gamepad
        pc.lookSensitivity = Look sensitivity
        pc.fps.30 = 30 fps
        pc.fps.60 = 60 fps
        pc.fps.120 = 120 fps
        pc.fps.144 = 144 fps
        pc.lang.en = English
        pc.lang.ru = Russian (Русский)
        pc.reset = Reset to defaults
        pc.press = Press a key...
        pc.press.help = Press the new key or button. Escape cancels.
        pc.keyboard = Keyboard and mouse
        pc.gamepad = Gamepad
        pc.conflict = {0} is already used by "{1}". Choose another.
        pc.reserved = {0} is kept for the menus.
        pc.bound = "{0}": {1}
        pc.mouseSensitivity = Mouse sensitivity
        pc.padSensitivity = Stick sensitivity
        pc.invertMouse = Invert mouse Y
        pc.invertPad = Invert stick Y
        pc.leftDeadZone = Left stick dead zone
        pc.rightDeadZone = Right stick dead zone
        pc.toggleRun = Run: press to toggle
        pc.toggleCrouch = Crouch: press to toggle
        pc.windowMode = Window
        pc.mode.Windowed = Windowed
        pc.mode.Borderless = Borderless
        pc.mode.FullScreen = Full screen
        pc.vsync = Vertical sync
        pc.resolution = Full-screen resolution
        pc.resolution.native = Native
        pc.resolution.1280x720 = 1280 × 720
        pc.resolution.1600x900 = 1600 × 900
        pc.resolution.1920x1080 = 1920 × 1080
        pc.resolution.2560x1440 = 2560 × 1440
        pc.frameCap = Frame-rate cap
        pc.frameCap.off = Off
        pc.fov = Field of view
        pc.headBob = Head bob
        pc.shake = Screen shake
        pc.reduceFlashes = Reduce flashes
        pc.brightness = Brightness...
        pc.brightness.title = Brightness
        pc.brightness.help = Move the slider until the sign is barely visible.
        pc.brightness.sign = BARELY VISIBLE
        pc.done = Done
        pc.master = Master volume
        pc.music = Music
        pc.effects = Effects
        pc.voice = Voices and story sounds
        pc.muteInBackground = Mute when in the background
        pc.language = Language
        pc.quit = Quit
        pc.quit.question = Quit the game?
        pc.qualityShown = Quality: {0}
        pc.screenshotSaved = Screenshot saved: {0}
        pc.screenshotFailed = The screenshot could not be saved
        pc.action.MoveForward = Forward
        pc.action.MoveBack = Back
        pc.action.MoveLeft = Left
        pc.action.MoveRight = Right
        pc.action.Run = Run
        pc.action.Crouch = Crouch
        pc.action.Jump = Jump
        pc.action.Use = Use
        pc.action.Flashlight = Flashlight
        pc.action.Fire = Fire
        pc.action.Aim = Aim
        pc.action.Reload = Reload
        pc.action.NextWeapon = Next weapon
        pc.action.PreviousWeapon = Previous weapon
        pc.action.Weapon1 = Weapon 1
        pc.action.Weapon2 = Weapon 2
        pc.action.Weapon3 = Weapon 3
        pc.action.Weapon4 = Weapon 4
        pc.action.Weapon5 = Weapon 5
        pc.action.Weapon6 = Weapon 6
        pc.action.AdsHealth = Aid kit
        pc.action.Hint = Hint
        pc.action.GetOnSnowmobile = Snowmobile
        pc.action.Pause = Pause
        [ru]
        settings.page.general = Игра
        settings.page.captions = Субтитры
        settings.quality = Качество графики
        settings.uiTransparency = Прозрачность сенсорных кнопок
        settings.fireButton = Сенсорная кнопка огня
        settings.fireButton.left = Слева
        settings.fireButton.right = Справа
        settings.gameServices = Облачные сохранения
        settings.touchNote = Прозрачность и сторона кнопки огня — для игры на сенсорном экране.
        settings.subtitles = Субтитры (радио, звуки сюжета)
        settings.captions = Подписи к звукам с направлением
        settings.captionSize = Размер текста субтитров
        settings.captionSample = [Рычание, слева]
        settings.privacy = Конфиденциальность
        privacy.title = Конфиденциальность
        privacy.text = Может ли игра учитывать то, как вы играете, чтобы подбирать для вас предложения? Ничего, что указывает на вас, не собирается. Ответ можно изменить здесь в любое время.
        privacy.accept = Согласен
        privacy.decline = Нет, спасибо
        privacy.more = Политика конфиденциальности
        rate.title = Вам нравится игра?
        rate.text = Выберите, сколько звёзд она заслуживает.
        rate.rate = Оценить
        rate.never = Никогда
        rate.later = Позже
        rate.review = Спасибо. Что можно сделать лучше? Напишите нам на странице игры. Нажмите «Оценить», чтобы отправить оценку.
        rate.thanks = Спасибо за оценку!
        menu.timer.day = до рассвета
        menu.timer.night = до наступления ночи
        pc.title = Настройки
        pc.page.controls = Управление
        pc.page.display = Экран
        pc.page.sound = Звук и язык
        pc.page.look = Мышь и геймпад
        pc.lookSensitivity = Чувствительность обзора
        pc.fps.30 = 30 к/с
        pc.fps.60 = 60 к/с
        pc.fps.120 = 120 к/с
        pc.fps.144 = 144 к/с
        pc.lang.en = Английский (English)
        pc.lang.ru = Русский
        pc.reset = Сбросить
        pc.press = Нажмите клавишу...
        pc.press.help = Нажмите новую клавишу или кнопку. Escape — отмена.
        pc.keyboard = Клавиатура и мышь
        pc.gamepad = Геймпад
        pc.conflict = {0} уже занята: «{1}». Выберите другую.
        pc.reserved = {0} оставлена для меню.
        pc.bound = «{0}»: {1}
        pc.mouseSensitivity = Чувствительность мыши
        pc.padSensitivity = Чувствительность стика
        pc.invertMouse = Инвертировать мышь по Y
        pc.invertPad = Инвертировать стик по Y
        pc.leftDeadZone = Мёртвая зона левого стика
        pc.rightDeadZone = Мёртвая зона правого стика
        pc.toggleRun = Бег: нажатием
        pc.toggleCrouch = Присесть: нажатием
        pc.windowMode = Окно
        pc.mode.Windowed = В окне
        pc.mode.Borderless = Без рамки
        pc.mode.FullScreen = Полный экран
        pc.vsync = Вертикальная синхронизация
        pc.resolution = Разрешение полного экрана
        pc.resolution.native = Родное
        pc.resolution.1280x720 = 1280×720
        pc.resolution.1600x900 = 1600×900
        pc.resolution.1920x1080 = 1920×1080
        pc.resolution.2560x1440 = 2560×1440
        pc.frameCap = Ограничение кадров
        pc.frameCap.off = Нет
        pc.fov = Поле зрения
        pc.headBob = Покачивание
        pc.shake = Тряска экрана
        pc.reduceFlashes = Меньше вспышек
        pc.brightness = Яркость...
        pc.brightness.title = Яркость
        pc.brightness.help = Двигайте ползунок, пока знак не станет едва виден.
        pc.brightness.sign = ЕДВА ВИДНО
        pc.done = Готово
        pc.master = Общая громкость
        pc.music = Музыка
        pc.effects = Эффекты
        pc.voice = Голоса и звуки сюжета
        pc.muteInBackground = Без звука в фоне
        pc.language = Язык
        pc.quit = Выход
        pc.quit.question = Выйти из игры?
        pc.qualityShown = Качество: {0}
        pc.screenshotSaved = Снимок экрана сохранён: {0}
        pc.screenshotFailed = Не удалось сохранить снимок экрана
        pc.action.MoveForward = Вперёд
        pc.action.MoveBack = Назад
        pc.action.MoveLeft = Влево
        pc.action.MoveRight = Вправо
        pc.action.Run = Бег
        pc.action.Crouch = Присесть
        pc.action.Jump = Прыжок
        pc.action.Use = Использовать
        pc.action.Flashlight = Фонарик
        pc.action.Fire = Огонь
        pc.action.Aim = Прицел
        pc.action.Reload = Перезарядка
        pc.action.NextWeapon = Следующее оружие
        pc.action.PreviousWeapon = Предыдущее оружие
        pc.action.Weapon1 = Оружие 1
        pc.action.Weapon2 = Оружие 2
        pc.action.Weapon3 = Оружие 3
        pc.action.Weapon4 = Оружие 4
        pc.action.Weapon5 = Оружие 5
        pc.action.Weapon6 = Оружие 6
        pc.action.AdsHealth = Аптечка
        pc.action.Hint = Подсказка
        pc.action.GetOnSnowmobile = Снегоход
        pc.action.Pause = Пауза
        """;
}
